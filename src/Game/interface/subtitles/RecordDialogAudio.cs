using Engine;

namespace Game;

/// <summary>
/// One voice clip of a dialogue: the clip, the seconds it takes in the dialogue's sequence, and whether the next clip
/// starts with it rather than after it. A path that loads no clip leaves no clip and 0 seconds (or the seconds given),
/// and is reported once in the scene's world; playback skips it.
/// </summary>
public readonly struct RecordDialogAudio
{
    private static readonly WorldStatic<HashSet<string>> reported = new(() => new(StringComparer.Ordinal));

    public readonly AudioClip? audio;
    public readonly float time;
    public readonly bool isNotPausing;

    public RecordDialogAudio(AudioClip? clip, bool isNotPausing) : this(clip, clip is null ? 0f : clip.Length, isNotPausing) { }

    public RecordDialogAudio(AudioClip? clip, float time, bool isNotPausing)
    {
        audio = clip;
        this.time = time;
        this.isNotPausing = isNotPausing;
    }

    public RecordDialogAudio(string path, bool isNotPausing) : this(Load(path), isNotPausing) { }

    public RecordDialogAudio(string path, float time, bool isNotPausing) : this(Load(path), time, isNotPausing) { }

    private static AudioClip? Load(string path)
    {
        // Looked for first, so a missing clip is reported once and not on every dialogue that names it.
        var clip = Resources.FindFile(path) is null ? null : Resources.Load<AudioClip>(path);
        if (clip is null && reported.Value.Add(path))
            EditorDebugError.AnyError(typeof(RecordDialogAudio), "no voice clip at " + path, false);
        return clip;
    }
}
