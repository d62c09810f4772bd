using Engine;

namespace Game;

/// <summary>The autosave: a full save every few seconds of real time, paused or not; any full save re-arms it.</summary>
public sealed class SavDatCtrlN : Behaviour
{
    public static SavDatCtrlN? I { get => WorldSingleton<SavDatCtrlN>.Value; set => WorldSingleton<SavDatCtrlN>.Value = value; }

    public float timeChangeData = 10f;
    public float tempTime;
    private bool stop;

    public bool Stop
    {
        get => stop;
        set => stop = value;
    }

    protected override void Awake()
    {
        I = this;
        if (timeChangeData < 0f) timeChangeData = 10f;
    }

    protected override void Start() => ResetTimer();

    protected override void OnEnable() => StaticData.SavePD += ResetTimer;

    protected override void OnDisable() => StaticData.SavePD -= ResetTimer;

    public static void ResetTimer()
    {
        if (I.IsAlive()) I.tempTime = Clock.UnscaledTime + I.timeChangeData;
    }

    protected override void Update()
    {
        TellTrouble();
        if (stop) return;
        if (tempTime <= Clock.UnscaledTime) StaticData.SavePlayerData();
    }

    // The player hears once per run what happened to the save, one notice at a time, before any advert.
    private static void TellTrouble()
    {
        var notices = ControllerMessageForUser.I;
        if (!notices || notices!.Showing || Prefs.Store is not SqlitePreferenceStore store) return;
        if (SaveNotice.Next(store) is { } text) notices.SetMessage(text, TypeMessageForUser.Message, advert: false);
    }
}
