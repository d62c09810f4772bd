/*
 * Checks the baked PNG pictures: that the generator reproduces the committed files byte for byte,
 * that the game scene shows them in their roles, and that their pixels are held no longer than
 * needed. GameSprites.Get is the way in for the tests of single pictures: it gives the baked
 * sprite, or a plain one in the requested colour when the file is missing or broken. The full-game
 * tests take the sprites from the running scene instead.
 */
using Engine;
using Gritstone.Testing;
using Game.Tests.Framework;
using SpriteGen;

namespace Game.Tests.Interface;

public class SpriteTests
{
    /// <summary>
    /// Worked out on each read, so it follows Resources.AssetsRoot when a test changes that.
    /// </summary>
    private static string SpritesDir => Path.Combine(Resources.AssetsRoot, "Sprites");

    [Fact]
    public void The_generator_bakes_exactly_the_committed_pictures()
    {
        var defs = SpriteCatalog.All().ToList();
        // The name is also the file name, so two definitions sharing one would be compared with
        // the same PNG.
        Assert.Equal(defs.Count, defs.Select(d => d.Name).Distinct().Count());
        // Each picture bakes on its own: all at once, then checked in the catalog's order.
        var baked = new byte[defs.Count][];
        // Each bake writes only its own slot, so no lock is needed, and Parallel.For returns only
        // when all slots are filled.
        Parallel.For(0, defs.Count, i => baked[i] = defs[i].Bake());
        for (int i = 0; i < defs.Count; i++)
        {
            var def = defs[i];
            var file = Path.Combine(SpritesDir, def.Name + ".png");
            Assert.True(File.Exists(file), def.Name + " is not committed; run tools/SpriteGen");
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(baked[i]), def.Name + " differs from what tools/SpriteGen bakes");
        }
        // The opposite direction: a PNG whose definition has left the catalog fails the test too.
        var stale = Directory.GetFiles(SpritesDir, "*.png").Select(Path.GetFileNameWithoutExtension).Except(defs.Select(d => d.Name));
        Assert.Empty(stale);
    }

    [Fact]
    public void Every_picture_role_of_the_game_scene_shows_a_baked_picture()
    {
        using var run = new GameRun();
        run.RunToGame();
        var found = new List<(string role, Sprite? sprite)>();
        var data = SpriteData.I!;
        found.AddRange([("AdVideoWatch", data.AdVideoWatch), ("Restart", data.Restart), ("BonusCar", data.BonusCar), ("Health", data.Health),
            ("Armor", data.Armor), ("Money", data.Money), ("Gems", data.Gems), ("House", data.House)]);
        // LAST serves as the number of shop types, so a type added before it without a slot in
        // Shops is caught here.
        Assert.Equal((int)ShopType.LAST, data.Shops.Length);
        found.AddRange(data.Shops.Select((s, i) => ("Shops" + i, s)));
        foreach (var kind in Enum.GetValues<MapIconKind>()) found.Add(("map " + kind, MapIcons.Get(kind)));
        foreach (var p in SceneObject.FindObjectsOfType<CopStarsPan>(true)) found.AddRange([("StarOn", p.StarOn), ("StarOff", p.StarOff)]);
        foreach (var p in SceneObject.FindObjectsOfType<UIPanelChooseWeaponInGame>(true)) found.AddRange(p.WeaponSpritesWeapon.Select((s, i) => ("weapon " + i, s)));
        foreach (var p in SceneObject.FindObjectsOfType<UIBonusesPanel>(true)) found.AddRange(p.BonusImagesDictionary.Select(b => ("bonus " + b.Type, b.GiftSprite)));
        foreach (var p in SceneObject.FindObjectsOfType<UserDialogMessage.UIUserDialogMessage>(true)) found.AddRange([("dialog accept", p.Accept), ("dialog cancel", p.Cancel), ("dialog default", p.Default)]);
        foreach (var p in SceneObject.FindObjectsOfType<TabButton>(true)) found.AddRange([("tab on", p.SpriteON), ("tab off", p.SpriteOff)]);
        foreach (var p in SceneObject.FindObjectsOfType<OSMQuestGiverUI>(true)) found.AddRange(p.Icons.Select((s, i) => ("giver icon " + i, s)));
        foreach (var p in SceneObject.FindObjectsOfType<MissionTaskPanel>(true)) found.AddRange(p.Icons.Select((s, i) => ("task icon " + i, s)));
        // And whatever the interface's images show now.
        foreach (var img in SceneObject.FindObjectsOfType<Image>(true))
            if (img.Sprite is { } s && s != UiBuild.White) found.Add(("image " + img.SceneObject.Name, s));
        // The loops above pass silently over panels the scene does not have, so this makes sure
        // that the quest givers' icons were really gathered.
        Assert.Contains(found, f => f.role.StartsWith("giver icon"));
        var plain = found.Where(f => !GameSprites.IsBaked(f.sprite)).Select(f => $"{f.role} ({f.sprite?.Name ?? "none"})").ToList();
        Assert.Empty(plain);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_baked_picture_holds_its_pixels_only_until_the_window_has_them_and_reads_them_again_when_asked(bool drawsNothing)
    {
        using var world = new TestWorld();
        world.World.DrawsNothing = drawsNothing;
        var health = GameSprites.Get("health", Color.Red);
        var shown = GameSprites.Get("money", Color.Red);
        Assert.True(GameSprites.IsBaked(health) && GameSprites.IsBaked(shown));
        var t = health.Texture;
        Assert.False(t.Readable);
        // In a world that draws nothing the pixels are not held even right after Get; otherwise
        // they stay until they are released or set aside.
        Assert.Equal(!drawsNothing, t.HoldsPixels);
        // Decoded straight from the file, past GameSprites, as the reference for the later reread.
        var decoded = PngDecoder.Decode(File.ReadAllBytes(Path.Combine(SpritesDir, "health.png")), "health", out _)!.Pixels;
        // The window has taken one picture (and let its pixels go); the loading's end sets the rest aside.
        _ = shown.Texture.Pixels;
        shown.Texture.ReleasePixels();
        // Drops the pixels of health, which nothing has taken yet, and must leave the already
        // released picture released.
        GameSprites.SetAsideUnshown();
        Assert.False(t.HoldsPixels);
        Assert.True(shown.Texture.Released);
        // Noted before t.Pixels is touched, or a version raised by the reread would go unnoticed.
        int version = t.Version;
        // Drawn at last, it is read again texel for texel, and nothing asks for a fresh upload.
        Assert.Equal(decoded, t.Pixels);
        Assert.Equal(version, t.Version);
        Assert.True(t.Width > 4 && t.Height > 4);
    }

    [Fact]
    public void A_game_that_draws_nothing_holds_no_pixels_of_its_pictures_or_its_map()
    {
        using var run = new GameRun();
        // Set before the run to the game, so that the pictures and the map are loaded under it.
        // The map's size must stay known although its pixels are gone.
        run.World.DrawsNothing = true;
        run.RunToGame();
        var map = SceneObject.Find("CityPicture")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        Assert.True(map.Released);
        Assert.True(map.Width > 64);
        var health = SpriteData.I!.Health!.Texture;
        Assert.True(GameSprites.IsBaked(SpriteData.I.Health));
        Assert.False(health.HoldsPixels);
        Assert.Empty(run.Reports);
    }

    [Theory]
    [InlineData(null, "is missing", false)]
    [InlineData("not a picture", "is unreadable: not a PNG file", false)]
    [InlineData("cut", "is unreadable: the file is cut short", false)]
    [InlineData("not a picture", "is unreadable: not a PNG file", true)]
    [InlineData("cut", "is unreadable: the file is cut short", true)]
    public void A_missing_or_broken_picture_is_reported_once_and_drawn_plain(string? content, string report, bool prefetched)
    {
        // Read before AssetsRoot moves to the temporary folder, because SpritesDir moves with it
        // and would no longer lead to the real picture.
        var baked = File.ReadAllBytes(Path.Combine(SpritesDir, "health.png"));
        var root = Directory.CreateTempSubdirectory("sprites").FullName;
        try
        {
            using var world = new TestWorld();
            Resources.AssetsRoot = root;
            Directory.CreateDirectory(Path.Combine(root, "Sprites"));
            var file = Path.Combine(root, "Sprites", "health.png");
            // Null leaves the file out, "cut" writes the first 200 bytes of the real PNG, and
            // other text is written as it stands.
            if (content == "cut") File.WriteAllBytes(file, baked[..200]);
            else if (content is not null) File.WriteAllText(file, content);
            world.Faults.ExpectReport("ERROR GameSprites: the picture 'Sprites/health.png' " + report);
            var reports = new List<string>();
            // Subscribed before the prefetch, so that a report made there counts towards the
            // single one allowed for the prefetch and both Gets together.
            world.World.Reported += reports.Add;
            if (prefetched) GameSprites.Prefetch();
            var first = GameSprites.Get("health", new Color(0.85f, 0.1f, 0.1f));
            // Asks for white but gets the first sprite back, so the colour of the first request is
            // the one that stays.
            var again = GameSprites.Get("health", Color.White);
            Assert.Single(reports);
            Assert.Same(first, again);
            Assert.False(GameSprites.IsBaked(first));
            Assert.Equal(Rgba32.From(new Color(0.85f, 0.1f, 0.1f)), first.Texture.Pixels[5]);
        }
        finally { Directory.Delete(root, true); }
    }
}
