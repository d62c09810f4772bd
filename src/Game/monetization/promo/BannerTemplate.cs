/*
 * Builds the banner's objects in code and registers the builder under the path BannerController
 * loads. The buttons call a BannerOpener on the banner's root, which looks up the live controller
 * at each click, so the template holds no reference to it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The banner's object template: the picture (a click opens the page), the developer's line and a close button.</summary>
public static class BannerTemplate
{
    public static void Register()
    {
        // A builder already registered under this path is kept, so calling this again changes
        // nothing.
        if (!Resources.HasTemplate(BannerController.TemplatePath)) Resources.RegisterTemplate(BannerController.TemplatePath, Build);
    }

    public static SceneObject Build()
    {
        var banner = UiBuild.Rect("Banner", null);
        var opener = banner.SceneObject.AddComponent<BannerOpener>();
        // The picture has to be the first child: ShowBanner puts the sprite on the Image of child
        // 0.
        var picture = UiBuild.Stretch("Picture", banner);
        var image = UiBuild.Image(picture, Color.White);
        var open = picture.SceneObject.AddComponent<Button>();
        open.TargetGraphic = image;
        open.OnClick.AddListener(opener.URLOpen);
        UiBuild.Text(UiBuild.Rect("Headline", banner, UiBuild.Centre, new(0, 90), new(1100, 120)), GameText.Get("promo.banner.headline"), 64, Color.White, TextAnchor.MiddleCenter, outline: true);
        UiBuild.Text(UiBuild.Rect("Line", banner, UiBuild.Centre, new(0, -20), new(1000, 80)), GameText.Get("promo.banner.line"), 32, new Color(1f, 0.9f, 0.6f), TextAnchor.MiddleCenter, outline: true);
        var close = UiBuild.Rect("Close", banner, new(1f, 1f), new(-60, -60), new(80, 80));
        UiBuild.Button(close, "X", new Color(0.2f, 0.2f, 0.2f, 0.85f), opener.Close);
        return banner.SceneObject;
    }
}
