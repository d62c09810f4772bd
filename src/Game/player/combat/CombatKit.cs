using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The combat parts of the scene built in code (its scene data): a character's guns and fists, the player's
/// aim lock and crosshair, a unit's health bar, and the scene's impact pool and noise broadcaster.
/// </summary>
public static class CombatKit
{
    public const int PlayerFistDamage = 10;

    /// <summary>The weapon store, fists and aim lock of the player; the guns he opened are in both lists.</summary>
    public static void ArmPlayer(SceneObject player)
    {
        var store = player.GetComponent<WeapDatN>() ?? player.AddComponent<WeapDatN>();
        foreach (var w in WeaponTable.Current.AllWeapons)
            if (StaticData.PD.OpenWeapons.GetValueOrDefault(w.Id) == 1) AddGun(store, (WeaponsKinds)w.Id);
        AddFists(player, PlayerFistDamage);
        BuildCrosshair(player);
        player.AddComponent<CrshPlayer>();
    }

    /// <summary>A gun of a kind in the character's right hand, put away, carried and available.</summary>
    public static PropertiesWeapon? AddGun(WeapDatN store, WeaponsKinds kind)
    {
        var row = StaticDataObjects.Weapons.GetInfo((int)kind);
        if (row is null)
        {
            EditorDebugError.AnyError(typeof(CombatKit), "no weapon row for kind " + (int)kind, false);
            return null;
        }
        var hand = store.Transform.FindDeep("RightHand");
        var model = Resources.LoadTemplate("Weapons/Game/" + row.Name);
        var go = model is not null ? EngineObject.Instantiate(model) : new SceneObject(row.Name);
        go.SetActive(false);
        go.Transform.SetParent(hand.IsAlive() ? hand : store.Transform, false);
        go.Transform.LocalPosition = hand.IsAlive() ? new Vector3(0, -0.08f, 0.04f) : new Vector3(0.3f, 1.2f, 0.3f);
        go.Transform.LocalRotation = Quaternion.Identity;
        var gun = go.AddComponent<PropertiesWeapon>();
        gun.Type = kind;
        gun.Data = store;
        gun.EnableAudio = true;
        gun.AC_Shot = CombatSounds.Shot;
        gun.AC_Reload = CombatSounds.Reload;
        gun.AC_Empty = CombatSounds.Empty;
        var muzzleAt = go.Transform.FindDeep("Muzzle");
        var flashTemplate = Resources.LoadTemplate(CombatFx.MuzzlePath);
        if (flashTemplate is not null)
        {
            var flash = EngineObject.Instantiate(flashTemplate);
            flash.Transform.SetParent(muzzleAt.IsAlive() ? muzzleAt : go.Transform, false);
            flash.SetActive(false);
            gun.ViewEffect = flash;
        }
        gun.Init();
        store.CurrentWeapons.Add(gun);
        store.AvailableWeapons.Add(gun);
        return gun;
    }

    /// <summary>A trigger fist on each hand of a humanoid.</summary>
    public static void AddFists(SceneObject body, int damage)
    {
        foreach (var name in new[] { "RightHand", "LeftHand" })
        {
            var hand = body.Transform.FindDeep(name);
            var fist = new SceneObject("Fist");
            fist.Transform.SetParent(hand.IsAlive() ? hand : body.Transform, false);
            fist.Transform.LocalPosition = hand.IsAlive() ? new Vector3(0, -0.08f, 0) : new Vector3(0, 1.2f, 0.4f);
            var sphere = fist.AddComponent<SphereCollider>();
            // The fist and the forearm: a punch reaches a partner a little off its line too.
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
            fist.AddComponent<MeleeFightN>().Damage = damage;
        }
    }

    public static void BuildCrosshair(SceneObject player)
    {
        var root = new SceneObject("TargetCrosshair");
        // Corner offsets are in pixels of a world-space frame 400 pixels to the metre.
        root.Transform.LocalScale = new Vector3(0.0025f);
        var red = new Material(new Color(1f, 0.2f, 0.15f)) { Name = "Crosshair" };
        foreach (var (x, y) in new[] { (-140f, 190f), (140f, 190f), (-140f, -190f), (140f, -190f) })
        {
            var c = new SceneObject("Corner");
            c.Transform.SetParent(root.Transform, false);
            c.Transform.LocalPosition = new Vector3(x, y, 0);
            c.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(40, 40, 4), Vector3.Zero);
            c.AddComponent<MeshRenderer>().SharedMaterial = red;
        }
        var cross = player.AddComponent<TargetCrosshair>();
        cross.ParentForTargets = root;
        cross.upVector = new Vector3(0, 1f, 0);
    }

    /// <summary>A health bar over a unit's head that follows its health, from the "SliderHP" template.</summary>
    public static SliderForUnit AddUnitBar(SceneObject unit, float height = 2.15f)
    {
        var template = ObjectTemplatesData.Get("SliderHP");
        var bar = template ? EngineObject.Instantiate(template!) : PlainUnitBar();
        bar.Name = "SliderHP";
        bar.Transform.SetParent(unit.Transform, false);
        bar.Transform.Position = unit.Transform.Position + new Vector3(0, height, 0);
        var slider = unit.GetComponent<SliderForUnit>() ?? unit.AddComponent<SliderForUnit>();
        slider.Background = bar.Transform.Find("Background");
        slider.Foreground = bar.Transform.Find("Foreground");
        slider.GO = bar.Transform;
        slider.Target = unit.Transform;
        slider.isInit = false;
        return slider;
    }

    // The same bar built in code, for when its template cannot be read (the lint has said why).
    private static SceneObject PlainUnitBar()
    {
        var bar = new SceneObject("SliderHP");
        var back = new SceneObject("Background");
        back.Transform.SetParent(bar.Transform, false);
        back.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
        back.AddComponent<SpriteRenderer>().Sprite = UnitBarBack;
        var fore = new SceneObject("Foreground");
        fore.Transform.SetParent(bar.Transform, false);
        fore.AddComponent<SpriteRenderer>().Sprite = UnitBarFill;
        return bar;
    }

    internal static Sprite UnitBarBack => BarSprite(new Color(0f, 0f, 0f, 0.6f), "UnitBarBack");
    internal static Sprite UnitBarFill => BarSprite(Color.White, "UnitBarFill");

    private static Sprite BarSprite(Color c, string name) => new(SolidTexture(c, name), null, null, 80f) { Name = name };

    private static Texture2D SolidTexture(Color c, string name)
    {
        var t = new Texture2D(64, 8) { Name = name };
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = c;
        t.Apply();
        return t;
    }

    /// <summary>The scene's impact pool and noise broadcaster.</summary>
    public static void BuildServices()
    {
        var pool = new SceneObject("BulletHitPoolController");
        pool.SetActive(false);
        var p = pool.AddComponent<BullHitCtrlPool>();
        for (int i = 0; i < BullHitCtrlPool.Kinds; i++) p.HitTemplates[i] = Resources.LoadTemplate(CombatFx.HitPaths[i]);
        p.BloodPoolTemplate = Resources.LoadTemplate(CombatFx.BloodPath);
        pool.SetActive(true);
        new SceneObject("ShootsController").AddComponent<ShootCtrlSctN>();
        new SceneObject("HBonScN").AddComponent<HBonScN>().HealthBarTemplate = Resources.LoadTemplate(EnemyHealCtrlN.TemplatePath);
    }

    /// <summary>The sniper scope: a first-person camera at the player's eyes and the overlay on the canvas.</summary>
    public static SniperRifleControl BuildScope(SceneObject player, Transform canvasRoot, FreeLookCam rig)
    {
        var eyes = new SceneObject("FirstCamera");
        eyes.Transform.SetParent(player.Transform, false);
        eyes.Transform.LocalPosition = new Vector3(0.15f, 1.62f, 0.3f);
        var first = eyes.AddComponent<Camera>();
        first.FieldOfView = 60f;
        first.FarClipPlane = 1500f;
        first.Enabled = false;
        var go = new SceneObject("SniperRifleControl");
        var scope = go.AddComponent<SniperRifleControl>();
        scope.FirstCamera = first;
        scope.Player = player.Transform;
        scope.LookCam = rig;
        scope.MainCamera = rig.SceneObject.GetComponentInChildren<Camera>(true);
        scope.Crosshair = player.GetComponent<CrshPlayer>();
        scope.TargetCrosshair = player.GetComponent<TargetCrosshair>();
        scope.Canvas = canvasRoot.SceneObject.GetComponentInParent<CanvasScaler>();
        scope.SniperRifleUI = WeaponUiBuilder.BuildScopeOverlay(canvasRoot);
        return scope;
    }

    /// <summary>Turns a fighting body: the locomotion applies last frame's wish each frame, so the wish turns too.</summary>
    public static void Face(Transform body, Quaternion rotation)
    {
        body.Rotation = rotation;
        var move = body.SceneObject.GetComponent<ThirdPersonCharacter>();
        if (move is null) return;
        move.Info.CurRotate = rotation;
        move.Info.PrevRotate = rotation;
    }
}
