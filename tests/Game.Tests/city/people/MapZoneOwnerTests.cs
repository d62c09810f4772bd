/*
 * Follows a district mark's sprite and alpha through timed owner changes, and checks that a mark
 * with no sprite renderer reports an error and goes. The host runs the frames, because setting the
 * owner only starts a fade.
 */
using Engine;
using Gritstone.Testing;

namespace Game.Tests;

/// <summary>A district's owner mark on the map: the cross-fade between owners and a mark without a sprite.</summary>
public sealed class MapZoneOwnerTests : IDisposable
{
    private readonly World world = new();
    private readonly FaultWatch faults = FaultWatch.OfCurrentWorld();
    private readonly HeadlessHost host;

    public MapZoneOwnerTests() { world.MakeCurrent(); host = new HeadlessHost(world); }
    public void Dispose() { world.Dispose(); faults.Verify(); }

    [Fact]
    public void A_new_owner_fades_in_from_none_and_an_owner_change_fades_out_first_writing_the_same_owner_changes_nothing()
    {
        var go = new SceneObject("District");
        var sprite = go.AddComponent<SpriteRenderer>();
        var zone = go.AddComponent<MapZoneOwner>();
        var player = Sprite.Solid(Color.White, 4, "Player");
        var rival = Sprite.Solid(Color.White, 4, "Rival");
        // The order matters: the first sprite is shown for Player, the second for Dravik.
        zone.zoneSprites = [player, rival];
        sprite.Color = MapZoneOwner.cHidden;
        zone.owner = MapZoneOwner.Owner.Player;
        host.Frame();
        Assert.Same(player, sprite.Sprite);                 // no fade-out from None
        Assert.InRange(sprite.Color.A, 0f, 0.2f);
        host.RunSeconds(0.5);
        zone.owner = MapZoneOwner.Owner.Player;             // the same again: the fade goes on
        // 1.1 s have now passed since the first write. A fade restarted by the second write would
        // have had only 0.6 s and would not yet be full white.
        host.RunSeconds(0.6);
        Assert.Equal(Color.White, sprite.Color);

        zone.owner = MapZoneOwner.Owner.Dravik;
        host.RunSeconds(0.5);
        Assert.Same(player, sprite.Sprite);                 // fading out the old mark first
        Assert.InRange(sprite.Color.A, 0.3f, 0.7f);
        // With 2.1 s in all there is time for the old mark to fade out and the new one to fade in.
        host.RunSeconds(1.6);
        Assert.Same(rival, sprite.Sprite);
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(MapZoneOwner.Owner.Dravik, zone.owner);
    }

    [Fact]
    public void A_mark_without_a_sprite_renderer_says_so_and_removes_itself()
    {
        // Announced before the frame that raises it, as Dispose verifies the faults.
        faults.ExpectError("No zone sprite to change on gameobject Bare");
        var go = new SceneObject("Bare");
        go.AddComponent<MapZoneOwner>();
        host.Frame();
        Assert.Null(go.GetComponent<MapZoneOwner>());
    }
}
