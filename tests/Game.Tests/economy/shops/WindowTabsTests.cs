/*
 * Opens the shop window through ControllerShopWeapons, with its first visible category locked
 * beforehand, and follows the selection as tabs are tapped. The window keeps the choice as an
 * index, a category object and the shown item, and the tests check that these agree. The preview
 * is traced from the camera's target texture to the picture that displays it.
 */
using Engine;

namespace Game.Tests.Shops;

/// <summary>The shop window's category tabs and its preview texture, on the real game scene through taps.</summary>
public class WindowTabsTests
{
    [Fact]
    public void Tapped_tabs_switch_categories_and_a_locked_tab_shows_its_lock_and_ignores_taps()
    {
        using var p = new ShopPlay();
        var shop = SceneObject.FindObjectOfType<ControllerShopWeapons>()!;
        // The taps below go up to Tab2, so at least three visible categories are needed.
        Assert.True(shop.categories.Count(c => c.Visible == 1) >= 3);
        // The first category locked: the window opens on the first one that is not.
        shop.categories.First(c => c.Visible == 1).Available = 0;
        shop.ActiveByID(0);
        Assert.True(p.WindowShown);
        var w = p.Window;
        var tabs = w.Categories.Categories;
        // Checks that tab k is the selected one everywhere: index, category, first item, displayed
        // name, and the active colour on that button alone.
        void Chosen(int k)
        {
            Assert.Equal(k, w.indexCategory);
            Assert.Equal(0, w.indexItem);
            Assert.Same(w.CategoriesData[k], w.curCat);
            Assert.Equal(w.CurrentOffer!.GetModel.Name, w.Items.Name!.Content);
            for (int i = 0; i < w.CategoriesData.Length; i++)
                Assert.Equal(i == k ? w.Categories.ActiveCategory : w.Categories.DeactiveCategory, tabs[i]!.Button!.Color);
        }
        Chosen(1);
        for (int i = 0; i < tabs.Length; i++)
        {
            // There can be more tab buttons than categories; the spare ones must be hidden, and
            // their other parts are not checked.
            Assert.Equal(i < w.CategoriesData.Length, tabs[i]!.SceneObject.ActiveSelf);
            if (i >= w.CategoriesData.Length) continue;
            Assert.Equal(w.CategoriesData[i].Name, tabs[i]!.Name!.Content);
            Assert.Equal(i == 0, tabs[i]!.Lock!.SceneObject.ActiveSelf);
        }
        p.Press("Tab2");
        Chosen(2);
        var item = w.Items.Name!.Content;
        // Tab0 is locked, so the tap must leave both tab 2 and its item in place.
        p.Press("Tab0");
        Chosen(2);
        Assert.Equal(item, w.Items.Name.Content);
        p.Press("Tab1");
        Chosen(1);
    }

    [Fact]
    public void The_preview_camera_draws_into_the_texture_the_window_shows_and_its_maker_is_gone()
    {
        using var p = new ShopPlay();
        var view = CamViewScrN.I!;
        var texture = view.Cam!.TargetTexture;
        Assert.NotNull(texture);
        Assert.Equal((ShopCameraCreateRT.Size, ShopCameraCreateRT.Size), (texture!.Width, texture.Height));
        Assert.Same(texture, view.rendtN);
        var picture = p.Window.Transform.Find("Card/Preview/Picture")!.SceneObject.GetComponent<RawImage>()!;
        Assert.Same(texture, picture.RenderTexture);
        // ShopCameraCreateRT must have taken itself off the camera once the texture was there.
        Assert.Null(view.Cam.SceneObject.GetComponent<ShopCameraCreateRT>());
    }
}
