/*
 * Creates the call queue object, the phone panel with its synthesised ring, and the image viewer
 * with its three anchors. Build runs as a scene step once the canvas, HUD and pause panel steps it
 * names are there, since it looks up their objects to place the anchors among them. The phone
 * panel is wired while its holder is inactive, so CellarPhoneUI wakes with its references already
 * set.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The story's phone (its queue and the incoming-call panel) and the hint images' three anchors.</summary>
public static class StoryTalkBuilder
{
    /// <summary>
    /// Filled by the first read of Ring; later reads return the same clip instead of synthesising
    /// it again.
    /// </summary>
    private static readonly WorldStatic<AudioClip?> ringSlot = new();

    /// <summary>Before the mission builder, so the queue is there when story progress first looks at it.</summary>
    public static ISceneBuilder Step => new SceneStep(nameof(StoryTalkBuilder), [GameScene.Canvas, GameScene.Hud, GameScene.PausePanel], Build);

    /// <summary>Two rings of a two-tone bell, then silence: two seconds.</summary>
    public static AudioClip Ring => ringSlot.Value ??= AudioClip.Synthesise("PhoneRing", 2f, t =>
    {
        // The tone is on for the first 0.4 s of each 0.6 s, and only before 1.2 s: it sounds from
        // 0 to 0.4 and from 0.6 to 1.0, then stays silent up to 2 s.
        float burst = t % 0.6f < 0.4f && t < 1.2f ? 1f : 0f;
        return burst * (MathF.Sin(t * 2f * MathF.PI * 440f) + MathF.Sin(t * 2f * MathF.PI * 480f)) * 0.22f;
    }, 22050);

    private static void Build(SceneParts parts)
    {
        new SceneObject("CellarPhCtrlN").AddComponent<CellarPhCtrlN>();
        BuildPhonePanel(parts.Root);
        BuildImageAnchors(parts);
    }

    private static void BuildPhonePanel(Transform root)
    {
        var holder = UiBuild.Rect("CellarPhoneUI", root);
        holder.Stretch();
        // Awake looks for the AudioSource on this same object and hides the panel, so the holder
        // stays off until the source, the texts and the panel are in place.
        holder.SceneObject.SetActive(false);
        var source = holder.SceneObject.AddComponent<AudioSource>();
        source.Clip = Ring;
        source.SpatialBlend = 0f;
        var ui = holder.SceneObject.AddComponent<CellarPhoneUI>();
        var panel = UiBuild.Rect("MobilePhonePanel", holder, new(1f, 1f), new(-190, -250), new(340, 200));
        UiBuild.Image(panel, new Color(0.08f, 0.09f, 0.12f, 0.92f));
        var title = UiBuild.Rect("Title", panel, new(0.5f, 1f), new(0, -28), new(320, 36));
        UiBuild.Text(title, GameText.Get("phone.incoming"), 22, new Color(0.75f, 0.8f, 0.9f));
        var name = UiBuild.Rect("CallerName", panel, new(0.5f, 1f), new(0, -72), new(320, 48));
        ui.CallerNameText = UiBuild.Text(name, "", 34, Color.White);
        ui.MobilePhonePanel = panel.SceneObject;
        // The ids 0 and 1 are what CellarPhoneUI.OnButton tells answer and reject by; changing one
        // here means changing it there.
        PhoneButton(panel, "Answer", new(-80, 46), new Color(0.16f, 0.6f, 0.28f), 0, GameText.Get("phone.answer"), ui);
        PhoneButton(panel, "Reject", new(80, 46), new Color(0.72f, 0.18f, 0.16f), 1, GameText.Get("phone.reject"), ui);
        panel.SceneObject.SetActive(false);
        holder.SceneObject.SetActive(true);
    }

    private static void PhoneButton(RectTransform panel, string name, Vector2 at, Color color, int id, string label, CellarPhoneUI ui)
    {
        var b = UiBuild.Rect(name, panel, new(0.5f, 0f), at, new(140, 56));
        UiBuild.Image(b, color);
        UiBuild.PressRelease(b, id, ui.OnButton);
        UiBuild.Label(b, label, 24, Color.White);
    }

    private static void BuildImageAnchors(SceneParts parts)
    {
        var root = parts.Root;
        var hud = root.Find("GamePanel");
        var before = UiBuild.Stretch("ImagesBeforeGamePanel", root);
        var after = UiBuild.Stretch("ImagesAfterGamePanel", root);
        if (hud is not null)
        {
            // Taking the HUD's index pushes the HUD one place on, so its index is read again for
            // the second anchor. With the HUD at 2, the first anchor takes 2, the HUD moves to 3
            // and the second anchor goes to 4. Without a HUD both stay where they were created.
            before.SetSiblingIndex(hud.GetSiblingIndex());
            after.SetSiblingIndex(hud.GetSiblingIndex() + 1);
        }
        var pause = parts.Canvas.Transform.Find("PausePanel");
        var overPause = UiBuild.Stretch("ImagesAfterPausePanel", parts.Canvas.Transform);
        if (pause is not null) overPause.SetSiblingIndex(pause.GetSiblingIndex() + 1);
        var viewer = new SceneObject("ImgViewScr").AddComponent<ImgViewScr>();
        viewer.Places = [before, after, overPause];
    }
}
