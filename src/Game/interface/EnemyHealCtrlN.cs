/*
 * Shows a health bar above an enemy and keeps it there while the fight lasts. ViewHealthSlider
 * takes the target, value and colour and starts a check that repeats each second, and LateUpdate
 * moves the bar with the target. DisableSlider ends it by stopping the check and forgetting the
 * target; it is reached when CheckFightMode sees no fight or an empty bar, when the target is gone
 * or too far from the player, or through PlayerDeath.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The floating health bar over the last enemy the player hit.</summary>
public sealed class EnemyHealCtrlN : Behaviour
{
    public static EnemyHealCtrlN? Instance { get => WorldSingleton<EnemyHealCtrlN>.Value; private set => WorldSingleton<EnemyHealCtrlN>.Value = value; }

    public const float HeightAboveEnemy = 2.25f;
    /// <summary>
    /// Squared to match DistanceSquared: the limit is 100 units.
    /// </summary>
    public const float MaxDistanceSqr = 10000f;
    public const string TemplatePath = "Prefab/EnemyHealthBar";
    /// <summary>The bar's size in canvas units and the metres one unit takes in the world.</summary>
    public static readonly Vector2 BarSize = new(100f, 12f);
    public const float UnitMetres = 0.01f;

    public Slider? HealthSlider;
    public Image? SliderFill;
    public Color red = Color.Red, yellow = Color.Yellow, green = Color.Green;
    public SceneObject? MotionCamera;
    public Transform? MotionCameraTransform;
    public Transform? EnemyElementsCanvasTransform;
    public Transform? tform;
    public bool viewedHealthBar;

    protected override void Awake()
    {
        Instance = this;
        if (!MotionCamera) MotionCamera = SceneObject.Find("MotionCamera");
        // The game scene's rig names its camera "Main Camera": the bar faces whichever camera shows the street.
        if (!MotionCamera && Camera.Main.IsAlive()) MotionCamera = Camera.Main!.SceneObject;
        if (MotionCamera.IsAlive()) MotionCameraTransform = MotionCamera.Transform;
        if (!EnemyElementsCanvasTransform) EnemyElementsCanvasTransform = Transform;
    }

    public float Value => HealthSlider.IsAlive() ? HealthSlider.Value : 0f;

    public void ViewHealthSlider(float healthValue, Transform? enemyTransform)
    {
        // Without a transform the previous target, if there is one, is kept.
        if (enemyTransform)
        {
            tform = enemyTransform;
            viewedHealthBar = true;
            // Placed now, so the bar does not wait at its old spot for the next LateUpdate.
            Place();
        }
        if (HealthSlider)
        {
            HealthSlider!.SceneObject.SetActive(true);
            HealthSlider.Value = healthValue;
        }
        // 0.29 is red, 0.3 to just under 0.7 is yellow, 0.7 and up is green.
        if (SliderFill.IsAlive()) SliderFill.Color = healthValue < 0.3f ? red : healthValue >= 0.7f ? green : yellow;
        // Without this, each hit would add one more repeating check.
        CancelInvoke(nameof(CheckFightMode));
        InvokeRepeating(nameof(CheckFightMode), 0f, 1f);
    }

    public void CheckFightMode()
    {
        // With no HasDamager set, the answer is no fight and the bar goes away.
        bool fighting = PlayerLink.HasDamager?.Invoke() ?? false;
        if (fighting && Value >= 0.01f) return;
        DisableSlider();
    }

    public void DisableSlider()
    {
        CancelInvoke(nameof(CheckFightMode));
        if (HealthSlider.IsAlive()) HealthSlider.SceneObject.SetActive(false);
        viewedHealthBar = false;
        tform = null;
    }

    public void PlayerDeath(SceneObject sender) => DisableSlider();

    protected override void LateUpdate()
    {
        if (!viewedHealthBar) return;
        if (!tform)
        {
            DisableSlider();
            return;
        }
        var player = PlayerLink.Controlled;
        if (player.IsAlive() && Vector3.DistanceSquared(player.Position, tform!.Position) > MaxDistanceSqr)
        {
            DisableSlider();
            return;
        }
        Place();
    }

    private void Place()
    {
        var bar = EnemyElementsCanvasTransform;
        if (!bar || !tform) return;
        // The bar looks against the camera's view direction, so it stays parallel to the screen
        // wherever the enemy stands.
        if (MotionCameraTransform.IsAlive()) bar!.Forward = -MotionCameraTransform.Forward;
        bar!.Position = tform!.Position + Vector3.UnitY * HeightAboveEnemy;
    }
}
