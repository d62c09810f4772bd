using Engine;
using static SpriteGen.Shapes;

namespace SpriteGen;

/// <summary>The interface's shared shapes: button discs and rims, the wanted stars, the goal arrow, button faces.</summary>
public static class InterfaceSprites
{
    private static readonly Color Ink = new(0.05f, 0.05f, 0.07f);

    public static IEnumerable<SpriteDef> All()
    {
        // Tinted by the element that shows them, so they are white.
        yield return new("ui_circle", 192, 192, 100, p => p.Fill(Color.White, Circle(V(50, 50), 49.5f)));
        yield return new("ui_ring", 192, 192, 100, p => p.Fill(Color.White, Ring(V(50, 50), 49.5f, 43f)));
        // The in-car steering wheel (drawn at 200 canvas units, 300 pixels on a 1080-line screen): rim, hub, three spokes.
        yield return new("steering_wheel", 300, 300, 100, p => p.Fill(Color.White,
        [
            .. Ring(V(50, 50), 49.5f, 40f), Circle(V(50, 50), 13),
            .. Stroke(10, V(8, 50), V(92, 50)), .. Stroke(12, V(50, 50), V(50, 92)),
        ]));
        // The stars' images stand turned by 45 degrees, so the stars are drawn turned back.
        yield return new("star_on", 64, 64, 100, p =>
        {
            p.Fill(Ink.WithAlpha(0.8f), Star(V(50, 52), 48, 22, 5, -45));
            p.Fill(new Color(1f, 0.82f, 0.15f), Star(V(50, 52), 40, 17, 5, -45));
        });
        yield return new("star_off", 64, 64, 100, p =>
        {
            p.Fill(Ink.WithAlpha(0.55f), Star(V(50, 52), 48, 22, 5, -45));
            p.Fill(new Color(0.3f, 0.32f, 0.36f, 0.6f), Star(V(50, 52), 40, 17, 5, -45));
        });
        yield return new("arrow_checkpoint", 96, 116, 96, p =>
        {
            var arrow = new[] { Poly(V(48, 4), V(92, 54), V(66, 54), V(66, 112), V(30, 112), V(30, 54), V(4, 54)) };
            p.Fill(Color.White, arrow);
        });
        yield return Face("button_accept", 420, 144, new Color(0.18f, 0.58f, 0.24f));
        yield return Face("button_cancel", 420, 144, new Color(0.72f, 0.16f, 0.14f));
        yield return Face("button_default", 420, 144, new Color(0.4f, 0.4f, 0.45f));
        yield return Face("button_take", 300, 90, new Color(0.18f, 0.58f, 0.24f));
        yield return Face("tab_on", 300, 90, new Color(0.97f, 0.72f, 0.16f));
        yield return Face("tab_off", 300, 90, new Color(0.25f, 0.27f, 0.32f));
        // A tutorial's frame round a highlighted button, white to take the step's colour; drawn a little larger than a tab.
        yield return new("tutor_frame", 484, 128, 484, p => p.Fill(Color.White, RoundRect(0.5f, 0.5f, 483, 127, 16), RoundRect(9, 9, 466, 110, 10).AsHole()));
    }

    /// <summary>A button's face: a rounded plate, lighter at the top, with a darker lip along the bottom.</summary>
    private static SpriteDef Face(string name, int w, int h, Color c) => new(name, w, h, w, p =>
    {
        float r = h * 0.16f;
        p.Fill(Color.Lerp(c, Color.Black, 0.35f), RoundRect(0.5f, 0.5f, w - 1, h - 1, r));
        p.Fill(c, RoundRect(0.5f, 0.5f, w - 1, h - 1 - h * 0.06f, r));
        p.Fill(Color.White.WithAlpha(0.12f), RoundRect(h * 0.06f, h * 0.05f, w - h * 0.12f, h * 0.4f, r * 0.8f));
    });
}
