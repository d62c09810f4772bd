/*
 * Completes a CtSc_1 whose props were only partly supplied, writing what it builds back into the
 * cutscene's own fields. Fill tests each field and builds what is absent: world props through
 * Child and Particles, flashes on the actors, and Overlays for the screen pictures, which need the
 * game menu's canvas. The class holds no state, and its sounds and noise picture come from fixed
 * formulas. The cutscene's points must resolve and its IACC entries for the cop and Zed must exist
 * before the call.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The intro cutscene's props, for each one the level did not give: the security camera's body, the explosion, the
/// siren, the beacons, the smoke, the muzzle flashes, and over the view the recording mark, the cracked lens and the
/// noise picture. Everything is made under the cutscene (the overlays under the game's canvas) and starts hidden.
/// </summary>
public static class CutsceneIntroProps
{
    /// <summary>
    /// Each block is guarded by its own field, so a second call builds only what is still missing.
    /// Signals and MiscPS are tested by length, so they must be arrays, not null; an empty one
    /// counts as not given.
    /// </summary>
    public static void Fill(CtSc_1 c)
    {
        var root = c.Transform;
        if (!c.RigCamera.IsAlive())
        {
            var cam = Child("SecurityCamera", root);
            var at = c.Point(CtSc_1.SecurityCamPoint);
            cam.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            var rb = cam.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the body keeps the pose of its point instead of
            // dropping once physics runs.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            cam.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.5f);
            c.RigCamera = rb;
        }
        if (!c.Boom.IsAlive())
        {
            var boom = Child("Boom", root);
            boom.Transform.Position = c.Point(CtSc_1.BoomPoint).Position;
            // Switched off before the particles, light and sound are added: the first and last
            // play on awake, so they wait for the object to be activated.
            boom.SetActive(false);
            var fire = Particles(boom, new Color(1f, 0.7f, 0.25f), new Color(0.3f, 0.3f, 0.3f, 0f), 1.2f, 1.6f, 6f);
            // Particles leaves the emission rate at zero, so the whole blast is this one burst of
            // 80 at time 0.
            fire.Bursts.Add(new ParticleSystem.Burst(0f, 80));
            fire.PlayOnAwake = true;
            var light = boom.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.6f, 0.3f);
            light.Intensity = 3f;
            light.Range = 14f;
            var sound = boom.AddComponent<AudioSource>();
            sound.Clip = Boom;
            sound.SpatialBlend = 1f;
            sound.PlayOnAwake = true;
            c.Boom = boom;
            c.BoomAS = sound;
        }
        if (!c.Sirena.IsAlive())
        {
            var siren = Child("Siren", root);
            siren.Transform.Position = c.Point(CtSc_1.LookAtPoint).Position;
            var s = siren.AddComponent<AudioSource>();
            // The pitch swings between 530 and 770 Hz once per two-second clip. The clip holds 650
            // * 2 = 1300 whole cycles and the sweep term returns to zero, so the loop joins
            // without a jump.
            s.Clip = Siren;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.PlayOnAwake = false;
            s.Enabled = false;
            c.Sirena = s;
        }
        if (c.Signals.Length == 0)
        {
            var signals = new List<Signaling>();
            for (int i = 0; i < 2; i++)
            {
                var beacon = Child("Beacon" + i, root);
                // The offset is along world axes, not turned with the cutscene: a look-at point of
                // (10, 0, 5) puts the beacons at (7, 2.6, 5) and (13, 2.6, 5).
                beacon.Transform.Position = c.Point(CtSc_1.LookAtPoint).Position + new Vector3(i == 0 ? -3f : 3f, 2.6f, 0f);
                var lamp = Child("Lamp", beacon.Transform);
                var light = lamp.AddComponent<Light>();
                light.Type = LightType.Point;
                light.Color = i == 0 ? new Color(1f, 0.15f, 0.1f) : new Color(0.2f, 0.35f, 1f);
                light.Intensity = 2.5f;
                lamp.Transform.LocalRotation = MathX.Euler(25f, 0f, 0f);
                var sig = beacon.AddComponent<Signaling>();
                sig.Enabled = false;
                signals.Add(sig);
            }
            c.Signals = [.. signals];
        }
        if (c.MiscPS.Length == 0)
        {
            var smoke = Child("Smoke", root);
            smoke.Transform.Position = c.Point(CtSc_1.BoomPoint).Position;
            var ps = Particles(smoke, new Color(0.35f, 0.33f, 0.3f, 0.7f), new Color(0.2f, 0.2f, 0.2f, 0f), 3f, 1.5f, 0.8f);
            // At 12 a second, each living 3 seconds, about 36 puffs hang in the air once it plays.
            ps.EmissionRate = 12f;
            ps.Looping = true;
            c.MiscPS = [ps];
        }
        // Flash gives null for an absent actor, so the field then stays empty and readers must
        // allow for that.
        if (!c.PS.IsAlive()) c.PS = Flash(c.IACC[CtSc_1.Cop]);
        if (!c.PS2.IsAlive()) c.PS2 = Flash(c.IACC[CtSc_1.ZedActor]);
        Overlays(c);
    }

    /// <summary>
    /// Without a menu canvas it leaves the overlay fields as they were. The closing loop puts each
    /// overlay first in turn, supplied ones included, so the last moved ends up lowest: recording
    /// mark, then cracks, then noise.
    /// </summary>
    private static void Overlays(CtSc_1 c)
    {
        var menu = GameMenu.Instance;
        if (!menu.IsAlive() || !menu!.CanvasRoot.IsAlive()) return;
        var canvas = menu.CanvasRoot!;
        if (!c.Rec.IsAlive())
        {
            var rec = UiBuild.Stretch("SecurityRec", canvas);
            var label = UiBuild.Text(UiBuild.Rect("Rec", rec, new(0, 1), new(0, 1), new(40, -30), new(400, 40)), "● REC  CAM 04", 26,
                new Color(1f, 0.2f, 0.15f), TextAnchor.MiddleLeft, outline: true);
            label.RaycastTarget = false;
            // The canvas is its parent, so destroying the cutscene would not take it along; this
            // component watches for that.
            rec.SceneObject.AddComponent<IntroOverlayOwner>().Owner = c;
            c.Rec = rec.SceneObject;
        }
        if (!c.Cracks.IsAlive())
        {
            var cracks = UiBuild.Stretch("LensCracks", canvas);
            foreach (var (pos, size, angle) in new[] { (new Vector2(-180, 90), new Vector2(520, 3), 28f), (new Vector2(-120, 40), new Vector2(380, 2), -35f), (new Vector2(-230, 160), new Vector2(300, 2), 70f) })
            {
                var line = UiBuild.Image("Crack", cracks, UiBuild.Centre, UiBuild.Centre, pos, size, new Color(1f, 1f, 1f, 0.55f));
                line.RaycastTarget = false;
                line.RectTransform.LocalRotation = MathX.Euler(0f, 0f, angle);
            }
            cracks.SceneObject.SetActive(false);
            cracks.SceneObject.AddComponent<IntroOverlayOwner>().Owner = c;
            c.Cracks = cracks.SceneObject;
        }
        if (!c.SpriteForNotSupport.IsAlive())
        {
            var noise = UiBuild.Image(UiBuild.Stretch("TvNoise", canvas), Color.White, raycast: false);
            noise.Sprite = NoiseSprite();
            noise.SceneObject.AddComponent<IntroOverlayOwner>().Owner = c;
            c.SpriteForNotSupport = noise;
        }
        // Over the view, under the subtitles.
        foreach (var o in new[] { c.SpriteForNotSupport!.SceneObject, c.Cracks!, c.Rec! }) o.Transform.SetAsFirstSibling();
    }

    private static SceneObject Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// A system made here neither plays by itself nor emits: the caller must add a burst or a rate.
    /// </summary>
    private static ParticleSystem Particles(SceneObject o, Color start, Color end, float life, float size, float speed)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.StartLifetime = life;
        ps.StartSize = size;
        ps.StartSpeed = speed;
        ps.StartColor = start;
        ps.EndColor = end;
        return ps;
    }

    private static ParticleSystem? Flash(CharAbout? who)
    {
        if (!who.IsAlive()) return null;
        var o = Child("MuzzleFlash", who!.Transform);
        o.Transform.LocalPosition = GunfireScrN.MuzzleCentre;
        var ps = Particles(o, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.6f, 0.2f, 0f), 0.08f, 0.3f, 2f);
        ps.Additive = true;
        ps.EmissionRate = 30f;
        return ps;
    }

    // Grey snow with see-through gaps, the same every run.
    private static Sprite NoiseSprite()
    {
        const int w = 160, h = 90;
        var tex = new Texture2D(w, h) { Name = "TvNoise" };
        // The seed must not be zero, since the shifts and XORs below would then give zero for
        // every pixel.
        uint x = 2463534242u;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                // The low byte sets both grey and opacity: 0 gives black at 0.25, 51 gives 0.2 at
                // 0.32, 255 gives white at 0.6.
                float v = (x & 0xFF) / 255f;
                tex.SetPixel(i, j, new Color(v, v, v, 0.25f + 0.35f * v));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }

    private static AudioClip Boom => AudioClip.Synthesise("Boom", 1.6f, t =>
    {
        // The noise is hashed from the time step, so it depends on t alone and needs no generator
        // state between samples.
        uint n = (uint)(t * 44100f) * 2654435761u;
        n ^= n >> 13; n *= 0x5bd1e995; n ^= n >> 15;
        float noise = (n & 0xFFFF) / 32768f - 1f;
        // By the end at 1.6 seconds the noise has decayed to about 0.007 and the 45 Hz thump to
        // about 0.011, so the cut is hardly heard.
        return noise * MathF.Exp(-t * 3f) * 0.8f + MathF.Sin(t * 2f * MathF.PI * 45f) * MathF.Exp(-t * 2.5f) * 0.6f;
    });

    // A wail rising and falling twice a second.
    private static AudioClip Siren => AudioClip.Synthesise("Siren", 2f, t =>
        MathF.Sin(2f * MathF.PI * (650f * t + 120f * MathF.Sin(2f * MathF.PI * 0.5f * t) / (MathF.PI))) * 0.35f);
}
