using Engine;

namespace Game;

/// <summary>The city's ambient loop, playing while the player is on foot.</summary>
public sealed class EnvironmentSoundComponent : Behaviour
{
    public AudioClip? citySoundsClip;
    public AudioSource? m_City;
    private bool started;
    private IPlayerVehicleEvents? subscribed;

    /// <summary>The player's vehicle use; null while there is none.</summary>
    private static readonly WorldStatic<Func<IPlayerVehicleEvents?>?> vehicleSlot = new();
    public static Func<IPlayerVehicleEvents?>? Vehicle { get => vehicleSlot.Value; set => vehicleSlot.Value = value; }

    protected override void Start()
    {
        if (started) return;
        started = true;
        AudioController.RegisterFreeSource(out m_City);
        if (m_City)
        {
            m_City!.Clip = citySoundsClip;
            m_City.SpatialBlend = 0f;
            m_City.Loop = true;
            m_City.Volume = 0.7f;
            m_City.Play();
        }
        // Subscribing here rather than when enabled: the player hub exists from every start on.
        Subscribe();
    }

    protected override void OnEnable()
    {
        if (started) Subscribe();
    }

    private void Subscribe()
    {
        if (subscribed is not null) return;
        var v = Vehicle?.Invoke();
        if (v is null) return;
        v.InVeh += OnIn;
        v.OutVeh += OnOut;
        subscribed = v;
    }

    protected override void OnDisable()
    {
        if (subscribed is null) return;
        subscribed.InVeh -= OnIn;
        subscribed.OutVeh -= OnOut;
        subscribed = null;
    }

    private void OnIn() { if (m_City.IsAlive()) m_City.Stop(); }
    private void OnOut() { if (m_City.IsAlive()) m_City.Play(); }
}
