/*
 * Creates the pickup spawner from the children of the first PickupSpawns object found under the
 * scene's roots. Each template that loads gets a pool of 2 and joins the random choice; one that
 * does not load is left out.
 */
using System.Collections.Immutable;
using System.Numerics;
using BonusPickup;
using Engine;

namespace Game;

/// <summary>The pickups (their templates are files under assets/Templates/Pickups) and the spawner on the city's pickup points.</summary>
public static class PickupKit
{
    public static readonly ImmutableArray<(string Path, PickupType Type, Color Color)> Kinds =
    [
        ("Pickups/Health", PickupType.Health, new Color(0.9f, 0.15f, 0.15f)),
        ("Pickups/Armor", PickupType.Armor, new Color(0.25f, 0.5f, 0.95f)),
        ("Pickups/Antipolice", PickupType.Antipolice, new Color(0.95f, 0.8f, 0.15f)),
    ];

    /// <summary>The spawner over the city's pickup points; none without points.</summary>
    public static PickUpSpawnerN? BuildSpawner(IEnumerable<SceneObject> roots)
    {
        Transform? group = null;
        foreach (var r in roots)
        {
            group = MyHelper.FindChild(r.Transform, "PickupSpawns");
            if (group) break;
        }
        if (!group || group!.ChildCount == 0) return null;
        var points = group.Children.Select(c => c.Position).ToArray();
        var templates = new List<SceneObject?>();
        foreach (var k in Kinds)
        {
            var t = Resources.Load<SceneObject>(k.Path);
            if (!t) continue;
            t!.CreatePool(2);
            templates.Add(t);
        }
        var go = new SceneObject("PickUpSpawner");
        // The object stays inactive while its arrays are filled, because the spawner's Awake
        // destroys the component when it finds them empty. Activating it last lets Awake see the
        // finished data; with no template loaded, the spawner still removes itself.
        go.SetActive(false);
        var spawner = go.AddComponent<PickUpSpawnerN>();
        spawner.spawnpoints = points;
        spawner.templatePickups = [.. templates];
        go.SetActive(true);
        return spawner;
    }
}
