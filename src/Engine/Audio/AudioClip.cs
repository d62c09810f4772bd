/*
 * Holds decoded sound as one interleaved float array with its rate and channel count, and converts
 * it to and from file bytes. Synthesise, FromWav and FromOgg each build a full array first and
 * then go through the constructor, which keeps the rate and channel count in range. The two
 * decoders answer malformed input with null, so their callers must check the result. ToWav goes
 * the other way and always writes 16-bit samples.
 */
namespace Engine;

/// <summary>Sound samples (interleaved floats -1..1).</summary>
public sealed class AudioClip
{
    public string Name { get; set; } = "Clip";
    public float[] Samples { get; }
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>
    /// A frame is one sample per channel. The constructor keeps Channels at 1 or 2, so this never
    /// divides by zero; 5 samples in stereo count as 2 frames.
    /// </summary>
    public int SampleFrames => Samples.Length / Channels;
    public float Length => SampleFrames / (float)Frequency;

    public AudioClip(string name, float[] samples, int frequency, int channels)
    {
        Name = name;
        Channels = Math.Clamp(channels, 1, 2);
        Frequency = Math.Max(1, frequency);
        // Null samples become an empty array, giving a clip of length 0.
        Samples = samples ?? [];
    }

    /// <summary>A mono clip from a generator of seconds → sample.</summary>
    public static AudioClip Synthesise(string name, float seconds, Func<float, float> wave, int frequency = 44100)
    {
        // At least one sample is made, even for zero or negative seconds; 0.5 s at 44100 gives
        // 22050.
        int n = Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(wave(i / (float)frequency), -1f, 1f);
        return new AudioClip(name, s, frequency, 1);
    }

    /// <summary>Reads a PCM WAV (8/16-bit integer or 32-bit float, mono or stereo); null when malformed.</summary>
    public static AudioClip? FromWav(string name, byte[] data)
    {
        try
        {
            if (data.Length < 44 || data[0] != 'R' || data[1] != 'I' || data[8] != 'W') return null;
            // The first chunk starts after the 12 bytes of RIFF tag, size and WAVE tag.
            int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
            while (pos + 8 <= data.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
                int size = BitConverter.ToInt32(data, pos + 4);
                int body = pos + 8;
                // A size that is negative or runs past the end is cut to the bytes left, so a
                // truncated file still yields the sound it has.
                if (size < 0 || body + size > data.Length) size = data.Length - body;
                if (id == "fmt ")
                {
                    // Offsets are those of the fmt chunk body. A read past the end throws an
                    // ArgumentException, which the catch below turns into null.
                    format = BitConverter.ToInt16(data, body);
                    channels = BitConverter.ToInt16(data, body + 2);
                    rate = BitConverter.ToInt32(data, body + 4);
                    bits = BitConverter.ToInt16(data, body + 14);
                }
                else if (id == "data" && channels is 1 or 2 && rate > 0)
                {
                    // Reached only once a fmt chunk has given one or two channels and a positive
                    // rate; a data chunk before that is skipped like an unknown one.
                    float[] s;
                    // Signed 16-bit: -32768 becomes -1 and 16384 becomes 0.5. An odd last byte is
                    // dropped by the division.
                    if (format == 1 && bits == 16) { s = new float[size / 2]; for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(data, body + i * 2) / 32768f; }
                    else if (format == 1 && bits == 8) { s = new float[size]; for (int i = 0; i < s.Length; i++) s[i] = (data[body + i] - 128) / 128f; }
                    else if (format == 3 && bits == 32) { s = new float[size / 4]; for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToSingle(data, body + i * 4); }
                    else return null;
                    return new AudioClip(name, s, rate, channels);
                }
                // Chunks are padded to an even length: a size of 5 moves on by 6 bytes.
                pos = body + size + (size & 1);
            }
        }
        catch (ArgumentException) { }
        return null;
    }

    /// <summary>Decodes an Ogg Vorbis stream (mono or stereo; more channels keep the first two); null when malformed.</summary>
    public static AudioClip? FromOgg(string name, byte[] data)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(data, false), true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels < 1 || rate < 1) return null;
            long total = reader.TotalSamples;
            // The capacity only saves regrowing the list; the read loop below decides the real
            // length.
            var all = new List<float>(total > 0 && total < int.MaxValue / 2 ? (int)total * channels : 0);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < read; i++) all.Add(buffer[i]);
            if (channels <= 2) return new AudioClip(name, [.. all], rate, channels);
            var two = new float[all.Count / channels * 2];
            // With 6 channels, frame 1 copies samples 6 and 7 to places 2 and 3.
            for (int f = 0; f < two.Length / 2; f++) { two[f * 2] = all[f * channels]; two[f * 2 + 1] = all[f * channels + 1]; }
            return new AudioClip(name, two, rate, 2);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or EndOfStreamException or IndexOutOfRangeException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>16-bit PCM WAV bytes of this clip (tools write synthesised sounds with it).</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = Samples.Length * 2;
        // The RIFF size leaves out its own 8 bytes, so the 44-byte header counts as 36.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)Channels); w.Write(Frequency);
        // Bytes per second, then bytes per frame: 176400 and 4 for stereo at 44100.
        w.Write(Frequency * Channels * 2); w.Write((short)(Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamped before the cast, so a sample beyond ±1 saturates instead of wrapping round: 1.5
        // is written as 32767.
        foreach (var f in Samples) w.Write((short)Math.Clamp(MathF.Round(f * 32767f), -32768, 32767));
        return ms.ToArray();
    }
}
