using Engine;

namespace Game;

/// <summary>
/// The story's spoken dialogue: a key's subtitle lines from the table the language flag chooses, its voice clips
/// from the matching voice set, both played as two timed sequences, then the caller's continuation.
/// </summary>
public static class QuestMsgN
{
    public const string pthSRoot = "Missions/MissionSounds", pthSEn = "/ENG", pthSRu = "/RUS";
    public const string pthSMis = "_M", pthSDia = "_D", pthSSub = "_S";

    public static string langSuf => StaticData.RUL ? pthSRu : pthSEn;

    /// <summary>The key's lines, a new array each call; none for a key outside the tables.</summary>
    public static DialogViewer.RecordDialog[]? GetDialog(int mission, int dialog)
    {
        if (DialogTable.Current(StaticData.RUL).Get(mission, dialog) is not { } e) return null;
        var lines = new DialogViewer.RecordDialog[e.Lines.Length];
        for (int i = 0; i < lines.Length; i++) lines[i] = new DialogViewer.RecordDialog(e.Lines[i].Text, e.Lines[i].Time);
        return lines;
    }

    /// <summary>The key's voice clips, loaded anew each call; none for a key outside the tables.</summary>
    public static RecordDialogAudio[]? GetDialogAudio(int mission, int dialog)
    {
        if (DialogTable.Current(StaticData.RUL).Get(mission, dialog) is not { } e) return null;
        var clips = new RecordDialogAudio[e.Clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var c = e.Clips[i];
            clips[i] = c.Time is { } t ? new RecordDialogAudio(c.Path, t, c.IsNotPausing) : new RecordDialogAudio(c.Path, c.IsNotPausing);
        }
        return clips;
    }

    /// <summary>Shows the key's lines (the large skippable panel on real time when <paramref name="isMacro"/>, else the small one on game time) and plays its clips.</summary>
    public static void PlayDialog(int m, int d, Action? callback, bool isMacro)
    {
        var lines = GetDialog(m, d);
        if (lines is null) return;
        PlayDialogAudio(GetDialogAudio(m, d), callback, isMacro);
        var texts = new string[lines.Length];
        var times = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) (texts[i], times[i]) = (lines[i].text, lines[i].time);
        if (DialogViewer.I.IsAlive()) DialogViewer.I!.ManualShow(texts, times, isMacro);
    }

    /// <summary>
    /// Plays the clips one after another on one-shot timers (a clip marked not pausing lets the next start with it), then
    /// runs the callback in game time once the sequence has passed. A clip that did not load is skipped.
    /// </summary>
    public static void PlayDialogAudio(RecordDialogAudio[]? aus, Action? callback, bool isMacro)
    {
        if (aus is null || aus.Length == 0)
        {
            Log.Debug("Empty Dialog");
            return;
        }
        var timers = TimCtrlN.Instance;
        if (!timers.IsAlive()) return;
        float t = 0f;
        foreach (var a in aus)
        {
            if (a.audio is { } clip) timers!.AddTimer(t, () => Play(clip, isMacro), isMacro);
            if (!a.isNotPausing) t += a.time;
        }
        if (callback is not null) timers!.AddTimer(t, callback, false);
    }

    private static void Play(AudioClip clip, bool isMacro)
    {
        var at = PlScrN.CurrentObjectPlayerControl;
        AudioController.PlaySoundAtPosition(clip, at.IsAlive() ? at!.Position : System.Numerics.Vector3.Zero, isMacro ? AudioController.AS_Unscale : 0, 1f, -1f);
    }

    /// <summary>The flat clip path of a key and sentence (without the voice set's folders).</summary>
    public static string AudPath(int m, int d, int s) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{pthSRoot}{langSuf}{pthSMis}{m + 1}{pthSDia}{d + 1}{pthSSub}{s + 1}");

    /// <summary>Plays one clip where the player is, as a flat game-time sound.</summary>
    public static void ShamePlayAudioPlz(AudioClip? clip)
    {
        if (clip is not null) Play(clip, false);
    }
}
