/*
 * Plays and tracks sounds through static calls over per-world state, which Awake resets and fills
 * with a source pool. PlaySound takes a record from the pool into ActiveElements, and Update
 * counts its lifetime down until GiveBack returns it. Sources registered by others sit in
 * registeredElements, where the pauses reach them but no lifetime runs. The soft pause acts
 * through the listener, while the deep pause holds sources one by one and remembers them in held,
 * so that only those are resumed. Each list has a separate count that must change together with
 * it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The game scene's sound service: pooled one-shot and looped sounds, one music source, outside sources under
/// its pause control, the two volumes of the save, and the soft and deep pauses. Its state belongs to the world; one
/// component per game scene sets it up.
/// </summary>
public sealed class AudioController : Behaviour
{
    /// <summary>
    /// Bit flags to be combined: type 3 is a looped 3D sound, type 6 a looped one that ignores the
    /// soft pause.
    /// </summary>
    public const int AS_3D = 1, AS_Loop = 2, AS_Unscale = 4;
    public const int NULL_ID = -1, DefaultCapacity = 10;
    public const float DefaultMinDistance = 1f, DefaultMaxDistance = 100f, DefaultLifeTime = -1f;

    public static readonly AudioData DefaultAudioData = new() { Volume = 1, Pitch = 1, MinDist = 1, MaxDist = 100, LifeTime = 0, Blend3DSound = 1, Type = 0 };
    // The one request the play-at-position call fills and passes on: one per world, so two worlds never swap clips.
    private static readonly WorldStatic<AudioSourceInfo> defaultAudioSourceInfoSlot = new(() => new());
    private static AudioSourceInfo DefaultAudioSourceInfo => defaultAudioSourceInfoSlot.Value;

    private static readonly WorldStatic<float> musicVolumeSlot = new(() => 1f);
    private static float musicVolume { get => musicVolumeSlot.Value; set => musicVolumeSlot.Value = value; }
    private static readonly WorldStatic<float> soundVolumeSlot = new(() => 1f);
    private static float soundVolume { get => soundVolumeSlot.Value; set => soundVolumeSlot.Value = value; }
    private static readonly WorldStatic<Action?> changeSlot = new();
    public static Action? Change { get => changeSlot.Value; set => changeSlot.Value = value; }
    private static readonly WorldStatic<PoolElement<AudioSourceData>?> asdFreeSlot = new();
    private static PoolElement<AudioSourceData>? ASDFree { get => asdFreeSlot.Value; set => asdFreeSlot.Value = value; }
    private static readonly WorldStatic<List<AudioSourceData>> activeElementsSlot = new(() => new List<AudioSourceData>(DefaultCapacity));
    public static List<AudioSourceData> ActiveElements { get => activeElementsSlot.Value; set => activeElementsSlot.Value = value; }
    private static readonly WorldStatic<int> countAllActiveElemsSlot = new();
    /// <summary>
    /// Returned by ref so that Walk can lower the count while it removes records from the matching
    /// list.
    /// </summary>
    public static ref int countAllActiveElems => ref countAllActiveElemsSlot.Value;
    private static readonly WorldStatic<List<AudioSourceData>> registeredElementsSlot = new(() => new List<AudioSourceData>(DefaultCapacity));
    public static List<AudioSourceData> registeredElements { get => registeredElementsSlot.Value; set => registeredElementsSlot.Value = value; }
    private static readonly WorldStatic<int> countRegElemsSlot = new();
    public static ref int countRegElems => ref countRegElemsSlot.Value;
    private static readonly WorldStatic<AudioSource?> musicASSlot = new();
    public static AudioSource? musicAS { get => musicASSlot.Value; set => musicASSlot.Value = value; }
    private static readonly WorldStatic<bool> musicUnscaledSlot = new();
    private static bool musicUnscaled { get => musicUnscaledSlot.Value; set => musicUnscaledSlot.Value = value; }
    private static readonly WorldStatic<bool> pausedSlot = new();
    public static bool paused { get => pausedSlot.Value; set => pausedSlot.Value = value; }
    private static readonly WorldStatic<bool> deepPausedSlot = new();
    public static bool deepPaused { get => deepPausedSlot.Value; set => deepPausedSlot.Value = value; }
    private static readonly WorldStatic<int> maxIDSlot = new(() => -1);
    public static int maxID { get => maxIDSlot.Value; set => maxIDSlot.Value = value; }
    private static readonly WorldStatic<bool> isInitSlot = new();
    public static bool isInit { get => isInitSlot.Value; set => isInitSlot.Value = value; }
    private bool started;
    private static AudioController? owner { get => WorldSingleton<AudioController>.Value; set => WorldSingleton<AudioController>.Value = value; }

    /// <summary>Makes the pool's sources: a root object "ASD" with a source that does not play by itself.</summary>
    public sealed class FactorySource : IFactoryElement<AudioSourceData>
    {
        public bool CreateElement(out AudioSourceData element)
        {
            var go = new SceneObject("ASD");
            var src = go.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            element = new AudioSourceData { GO = go, TF = go.Transform, AS = src };
            // An element created while the PoolElement constructor is still running gets null
            // here, since ASDFree is assigned only afterwards; PlaySound therefore sets the pool
            // again.
            element.pool = ASDFree;
            return true;
        }
    }

    protected override void Awake()
    {
        owner = this;
        ActiveElements = new List<AudioSourceData>(DefaultCapacity);
        registeredElements = new List<AudioSourceData>(DefaultCapacity);
        ASDFree = null;
        ASDFree = new PoolElement<AudioSourceData>(DefaultCapacity, 5, new FactorySource());
        // The music source is taken from the pool once and kept out of ActiveElements, so neither
        // Update nor RemoveSource ever gives it back.
        var m = ASDFree.Take();
        musicAS = m?.AS;
        if (musicAS)
        {
            // SoundVolume is applied as the listener's volume, so music must ignore that to keep a
            // level of its own.
            musicAS!.IgnoreListenerVolume = true;
            musicAS.SpatialBlend = 0f;
        }
        countAllActiveElems = countRegElems = 0;
        maxID = -1;
        paused = deepPaused = false;
        held.Clear();
        isInit = true;
    }

    protected override void Start()
    {
        // A second Start would subscribe ApplyVolumes to LoadPD twice, while OnDestroy removes it
        // once.
        if (started) return;
        started = true;
        ApplyVolumes();
        Pause(GameController.Paused);
        StaticData.LoadPD += ApplyVolumes;
    }

    protected override void OnDestroy()
    {
        StaticData.LoadPD -= ApplyVolumes;
        // Only the current owner clears the flag: if another controller's Awake has already taken
        // over, the old one's destruction must not mark the service as uninitialised.
        if (owner == this) { isInit = false; owner = null; }
    }

    private static void ApplyVolumes()
    {
        if (StaticData.PD is null) return;
        MusicVolume = StaticData.PD.Music;
        SoundVolume = StaticData.PD.Sound;
    }

    public static float MusicVolume
    {
        get => musicVolume;
        set
        {
            // The value is read back after the write, so whatever the save makes of it is what
            // gets used. Without a save it is clamped to 0..1 here.
            if (StaticData.PD is not null) { StaticData.PD.Music = value; musicVolume = StaticData.PD.Music; }
            else musicVolume = MathX.Clamp01(value);
            if (musicAS.IsAlive()) musicAS.Volume = musicVolume;
            Change?.Invoke();
        }
    }

    public static float SoundVolume
    {
        get => soundVolume;
        set
        {
            if (StaticData.PD is not null) { StaticData.PD.Sound = value; soundVolume = StaticData.PD.Sound; }
            else soundVolume = MathX.Clamp01(value);
            AudioListener.Volume = soundVolume;
            Change?.Invoke();
        }
    }

    /// <summary>
    /// Enabling sets full volume, not the level in use before it was disabled.
    /// </summary>
    public static bool MusicEnabled { get => musicVolume != 0f; set => MusicVolume = value ? 1f : 0f; }
    public static bool SoundEnabled { get => soundVolume != 0f; set => SoundVolume = value ? 1f : 0f; }

    /// <summary>
    /// maxID starts at -1, so the first ID is 0 and the next 1. Played and registered sources share
    /// this counter.
    /// </summary>
    private static int NextId()
    {
        if (maxID + 1 == -1) return 0;
        return ++maxID;
    }

    public static int PlaySoundAtPosition(AudioClip? clip, Vector3 pos, int type = 0, float volume = 1f, float lifeTime = -1f)
    {
        var info = DefaultAudioSourceInfo;
        info.Clip = clip;
        info.Pos = pos;
        // AudioData is a struct, so this copies the defaults, and the assignments below leave
        // DefaultAudioData unchanged.
        info.SettingsSource = DefaultAudioData;
        info.SettingsSource.Type = type;
        info.SettingsSource.LifeTime = lifeTime;
        info.SettingsSource.Volume = volume > 0f ? volume : 0f;
        info.SettingsSource.Blend3DSound = (type & AS_3D) != 0 ? 1f : 0f;
        return PlaySound(info);
    }

    public static int PlaySound(AudioSourceInfo? info)
    {
        // A missing clip, a pool not yet set up or a pool that yields no usable source all give
        // NULL_ID, which RemoveSource ignores, so callers may pass the result on unchecked.
        if (info?.Clip is null || ASDFree is null) return NULL_ID;
        var rec = ASDFree.Take();
        if (rec?.AS is null || !rec.AS) return NULL_ID;
        var s = info.SettingsSource;
        var src = rec.AS!;
        rec.TF!.Position = info.Pos;
        src.Clip = info.Clip;
        src.Volume = s.Volume;
        src.SpatialBlend = s.Blend3DSound;
        src.Loop = (s.Type & AS_Loop) != 0;
        src.Pitch = s.Pitch;
        src.MinDistance = s.MinDist;
        src.MaxDistance = s.MaxDist;
        src.IgnoreListenerVolume = false;
        src.IgnoreListenerPause = (s.Type & AS_Unscale) != 0;
        // Only a looped sound with a negative lifetime runs until it is removed. Otherwise a
        // positive lifetime counts, and zero or less falls back to the clip's length: a 3-second
        // clip with LifeTime 0 gets 3 seconds, even when looped.
        rec.UnLimit = s.LifeTime < 0f && (s.Type & AS_Loop) != 0;
        rec.LifeTime = s.LifeTime > 0f ? s.LifeTime : info.Clip.Length;
        rec.CurLifeTime = rec.LifeTime;
        rec.UnscaleTime = (s.Type & AS_Unscale) != 0;
        rec.ID = NextId();
        rec.IsPool = true;
        rec.pool = ASDFree;
        ActiveElements.Add(rec);
        countAllActiveElems++;
        src.Play();
        // A game-time sound started during a pause waits: the listener's pause holds it during the soft pause;
        // only the deep pause holds it individually (and its end, or the soft pause's, lets it go).
        if (!rec.UnscaleTime && deepPaused) Hold(src);
        return rec.ID;
    }

    public static void PlayMusic(AudioClip? clip, int type, float volume = 1f, float lifeTime = -1f)
    {
        if (clip is null || !musicAS) return;
        var m = musicAS!;
        m.Stop();
        m.Clip = clip;
        m.Volume = volume > 0f ? volume : 0f;
        // Kept beyond this call because the pauses need it later to decide whether the music is
        // theirs to hold or release.
        musicUnscaled = (type & AS_Unscale) != 0;
        m.IgnoreListenerPause = musicUnscaled;
        m.Play();
        if (!musicUnscaled && deepPaused) Hold(m);
    }

    public static void StopMusic()
    {
        if (musicAS.IsAlive()) musicAS.Stop();
    }

    public static void RemoveSource(int id)
    {
        if (id == NULL_ID) return;
        for (int i = ActiveElements.Count - 1; i >= 0; i--)
            if (ActiveElements[i].ID == id) { GiveBack(i); return; }
    }

    public static void RemoveSource(AudioSource? source)
    {
        if (!source) return;
        for (int i = ActiveElements.Count - 1; i >= 0; i--)
            if (ReferenceEquals(ActiveElements[i].AS, source)) { GiveBack(i); return; }
    }

    /// <summary>
    /// Takes the record out of the list before anything else, so the list and its count agree on
    /// every path below. A live source is stopped and returned to its pool. If only the source
    /// component is gone, its object is destroyed instead of being pooled, and if the object is
    /// gone too, nothing is left to do.
    /// </summary>
    private static void GiveBack(int index)
    {
        var rec = ActiveElements[index];
        ActiveElements.RemoveAt(index);
        countAllActiveElems--;
        if (rec.GO is null || !rec.GO) return;
        if (rec.AS)
        {
            rec.AS!.Stop();
            if (rec.IsPool) rec.pool?.Give(rec);
        }
        else Destroy(rec.GO!);
    }

    /// <summary>
    /// The source stays the caller's: it is only listed, so that sound volume and pauses apply to
    /// it. No lifetime runs, and it remains listed until it is unregistered or found destroyed.
    /// </summary>
    public static int RegisterSource(AudioSource? source, bool unscaleTime = false)
    {
        if (!source) return NULL_ID;
        var rec = new AudioSourceData { AS = source, GO = source!.SceneObject, TF = source.Transform, ID = NextId(), IsPool = true, UnscaleTime = unscaleTime };
        source.IgnoreListenerVolume = false;
        if (unscaleTime) source.IgnoreListenerPause = true;
        DropDestroyedRegistered();
        registeredElements.Add(rec);
        countRegElems++;
        return rec.ID;
    }

    /// <summary>
    /// A source registered by something destroyed without unregistering it would keep that object's whole tree alive
    /// for the rest of the session; each registration drops those first.
    /// </summary>
    private static void DropDestroyedRegistered() => countRegElems -= registeredElements.RemoveAll(r => !r.AS);

    /// <summary>
    /// Lends a pooled source to the caller, who sets its clip and starts it. It goes into
    /// registeredElements rather than ActiveElements, so Update never takes it back when a clip
    /// ends. On failure source is null and the result NULL_ID.
    /// </summary>
    public static int RegisterFreeSource(out AudioSource? source, bool unscaleTime = false)
    {
        source = null;
        var rec = ASDFree?.Take();
        if (rec?.AS is null || !rec.AS) return NULL_ID;
        source = rec.AS;
        source!.IgnoreListenerVolume = false;
        if (unscaleTime) source.IgnoreListenerPause = true;
        rec.UnscaleTime = unscaleTime;
        rec.ID = NextId();
        registeredElements.Add(rec);
        countRegElems++;
        return rec.ID;
    }

    /// <summary>
    /// Drops the record only; the source is not stopped and goes on as it was.
    /// </summary>
    public static void UnRegisterSource(int id)
    {
        for (int i = registeredElements.Count - 1; i >= 0; i--)
            if (registeredElements[i].ID == id) { registeredElements.RemoveAt(i); countRegElems--; return; }
    }

    public static void UnRegisterSource(AudioSource? source)
    {
        if (!source) return;
        for (int i = registeredElements.Count - 1; i >= 0; i--)
            if (ReferenceEquals(registeredElements[i].AS, source)) { registeredElements.RemoveAt(i); countRegElems--; return; }
    }

    /// <summary>
    /// Searches registered sources only, so one started by PlaySound gives NULL_ID.
    /// </summary>
    public static int GetSourceID(AudioSource? source)
    {
        if (!source) return NULL_ID;
        foreach (var r in registeredElements) if (ReferenceEquals(r.AS, source)) return r.ID;
        return NULL_ID;
    }

    public static void Pause(bool state)
    {
        paused = state;
        // This silences every source that does not set IgnoreListenerPause, without touching the
        // sources themselves.
        AudioListener.Pause = state;
        // Game-time sounds held individually while the soft pause stood sound again once no pause applies.
        if (!state && !deepPaused) ResumeGameTime();
    }

    private static void ResumeGameTime()
    {
        // Unscaled sources are skipped here because DeepPause(false) releases them whatever the
        // soft pause is.
        foreach (var r in ActiveElements) if (!r.UnscaleTime && r.AS.IsAlive()) Release(r.AS);
        foreach (var r in registeredElements) if (!r.UnscaleTime && r.AS.IsAlive()) Release(r.AS);
        if (musicAS.IsAlive() && !musicUnscaled) Release(musicAS);
    }

    // The sources the pauses hold; a source its owner paused is not ours to resume.
    private static readonly WorldStatic<HashSet<AudioSource>> heldSlot = new(() => []);
    private static HashSet<AudioSource> held => heldSlot.Value;

    private static void Hold(AudioSource src)
    {
        // A source already paused is left out of held, so Release will not resume what its owner
        // paused. The second check leaves out a source on which Pause had no effect.
        if (src.IsPaused) return;
        src.Pause();
        if (src.IsPaused) held.Add(src);
    }

    private static void Release(AudioSource src)
    {
        if (held.Remove(src)) src.UnPause();
    }

    public static void DeepPause(bool state)
    {
        // A repeated call with the same state must not walk the lists again.
        if (deepPaused == state) return;
        deepPaused = state;
        // Game-time sources are passed over while the soft pause stands. For example, after
        // DeepPause(true), Pause(true) and DeepPause(false), they stay held until Pause(false)
        // reaches ResumeGameTime.
        Walk(ActiveElements, ref countAllActiveElems, state);
        Walk(registeredElements, ref countRegElems, state);
        if (musicAS && (musicUnscaled || !paused))
        {
            if (state) Hold(musicAS!); else Release(musicAS!);
        }
    }

    private static void Walk(List<AudioSourceData> list, ref int count, bool state)
    {
        // Runs from the end so that RemoveAt does not shift records still to be visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            // The source was destroyed from outside, so its record goes, and its object too if
            // that is still alive.
            if (!r.AS)
            {
                list.RemoveAt(i);
                count--;
                if (r.GO.IsAlive()) Destroy(r.GO);
                continue;
            }
            if (r.UnscaleTime || !paused)
            {
                if (state) Hold(r.AS!); else Release(r.AS!);
            }
        }
    }

    protected override void Update()
    {
        // The deep pause freezes every lifetime; the soft pause below freezes only the game-time
        // ones.
        if (deepPaused) return;
        for (int i = ActiveElements.Count - 1; i >= 0; i--)
        {
            var r = ActiveElements[i];
            if (r.UnLimit || (!r.UnscaleTime && paused)) continue;
            // Tested before the subtraction, so a sound goes back one Update after its time runs
            // out: with 0.02 left and steps of 0.016, it drops to 0.004, then -0.012, and the
            // third Update returns it.
            if (r.CurLifeTime <= 0f) { GiveBack(i); continue; }
            r.CurLifeTime -= r.UnscaleTime ? TmngrScr.UnscaledDeltaTime : TmngrScr.TimeDeltaTime;
        }
    }
}
