/*
 * Copies the engine clock into statics that other code reads, as TimCtrlN does for its pause span.
 * The first instance to wake claims the role through IsCreate, and Init sets normal speed and the
 * first values. Update then refreshes the copies; the fixed step and both inverses are filled only
 * there. SetScaleTime and Pause write the clock and its cached scale together, so readers see a
 * new scale without waiting for Update.
 */
using Engine;

namespace Game;

/// <summary>
/// The cached clock: copies the engine's clock into statics once per frame, keeps an FPS estimate,
/// and is the one place that changes the time scale. The first one created lives for the run.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class TmngrScr : Behaviour
{
    private static readonly WorldStatic<float> timeScaleTimeSlot = new();
    public static float TimeScaleTime { get => timeScaleTimeSlot.Value; set => timeScaleTimeSlot.Value = value; }
    private static readonly WorldStatic<float> timeDeltaTimeSlot = new();
    public static float TimeDeltaTime { get => timeDeltaTimeSlot.Value; set => timeDeltaTimeSlot.Value = value; }
    private static readonly WorldStatic<float> timeFixedDeltaTimeSlot = new();
    public static float TimeFixedDeltaTime { get => timeFixedDeltaTimeSlot.Value; set => timeFixedDeltaTimeSlot.Value = value; }
    private static readonly WorldStatic<float> inverseTimeDeltaTimeSlot = new();
    public static float InverseTimeDeltaTime { get => inverseTimeDeltaTimeSlot.Value; set => inverseTimeDeltaTimeSlot.Value = value; }
    private static readonly WorldStatic<float> inverseFixedTimeDeltaTimeSlot = new();
    public static float InverseFixedTimeDeltaTime { get => inverseFixedTimeDeltaTimeSlot.Value; set => inverseFixedTimeDeltaTimeSlot.Value = value; }
    private static readonly WorldStatic<bool> isCreateSlot = new();
    public static bool IsCreate { get => isCreateSlot.Value; set => isCreateSlot.Value = value; }
    private static readonly WorldStatic<float> timeUnscaleTimeSlot = new();
    public static float TimeUnscaleTime { get => timeUnscaleTimeSlot.Value; set => timeUnscaleTimeSlot.Value = value; }
    private static readonly WorldStatic<float> timeTimeSlot = new();
    public static float TimeTime { get => timeTimeSlot.Value; set => timeTimeSlot.Value = value; }
    private static readonly WorldStatic<float> unscaledDeltaTimeSlot = new();
    public static float UnscaledDeltaTime { get => unscaledDeltaTimeSlot.Value; set => unscaledDeltaTimeSlot.Value = value; }
    private static readonly WorldStatic<int> fpsSlot = new();
    public static int FPS { get => fpsSlot.Value; set => fpsSlot.Value = value; }
    /// <summary>
    /// Starts at 1, so Pause(false) without an earlier pause gives normal speed.
    /// </summary>
    private static readonly WorldStatic<float> lastTimeScaleSlot = new(() => 1f);
    public static float lastTimeScale { get => lastTimeScaleSlot.Value; set => lastTimeScaleSlot.Value = value; }
    /// <summary>
    /// Measured once, when the statics are initialised; a later change of gravity does not reach
    /// it.
    /// </summary>
    public static readonly float MagnGravity = GravityLength();

    private static float GravityLength()
    {
        try { return Physics.Gravity.Length(); }
        catch (InvalidOperationException) { return 9.81f; } // first used outside a running world
    }

    public int frames;
    public float timeleft;
    /// <summary>
    /// Set only on the instance that claimed IsCreate. It keeps a rejected duplicate from updating
    /// the statics, or from releasing the claim in OnDestroy.
    /// </summary>
    private bool owner;

    protected override void Awake()
    {
        if (IsCreate)
        {
            // Only the component goes; the object it sits on stays.
            Destroy(this);
            return;
        }
        IsCreate = true;
        owner = true;
        DontDestroyOnLoad(SceneObject);
        Init();
    }

    private void Init()
    {
        Clock.TimeScale = 1f;
        TimeDeltaTime = Clock.DeltaTime;
        TimeScaleTime = Clock.TimeScale;
        UnscaledDeltaTime = Clock.UnscaledDeltaTime;
        TimeTime = Clock.Time;
        TimeUnscaleTime = Clock.UnscaledTime;
        timeleft = 0.5f;
    }

    protected override void Update()
    {
        if (!owner) return;
        TimeScaleTime = Clock.TimeScale;
        UnscaledDeltaTime = Clock.UnscaledDeltaTime;
        TimeDeltaTime = Clock.DeltaTime;
        // A stopped clock has a delta of 0, which gives 0 here instead of infinity; 0.02 gives 50.
        InverseTimeDeltaTime = TimeDeltaTime > 0f ? 1f / TimeDeltaTime : 0f;
        TimeFixedDeltaTime = Clock.FixedDeltaTime;
        InverseFixedTimeDeltaTime = TimeFixedDeltaTime > 0f ? 1f / TimeFixedDeltaTime : 0f;
        TimeTime = Clock.Time;
        TimeUnscaleTime = Clock.UnscaledTime;

        frames++;
        // Counts down in unscaled time, so the FPS estimate goes on while the game is paused.
        timeleft -= UnscaledDeltaTime;
        if (timeleft <= 0f)
        {
            // The window is half a second, so 30 frames counted in it read as 60.
            FPS = 2 * frames;
            frames = 0;
            timeleft = 0.5f;
        }
    }

    protected override void OnDestroy()
    {
        if (owner) IsCreate = false;
    }

    public static void SetScaleTime(float scale)
    {
        Clock.TimeScale = scale;
        // Read back from the clock, so the cache holds the value the clock reports, not the
        // argument.
        TimeScaleTime = Clock.TimeScale;
    }

    /// <summary>True keeps the cached scale to restore and stops game time; false restores it.</summary>
    public static void Pause(bool state)
    {
        if (state)
        {
            // Calls must pair up: a second Pause(true) would store the 0 already in force, and
            // Pause(false) would then restore that 0.
            lastTimeScale = TimeScaleTime;
            Clock.TimeScale = 0f;
        }
        else Clock.TimeScale = lastTimeScale;
        TimeScaleTime = Clock.TimeScale;
    }
}
