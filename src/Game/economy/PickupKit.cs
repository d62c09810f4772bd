using System.Collections.Immutable;
using System.Numerics;
using BonusPickup;
using Engine;

namespace Game;

/// <summary>The pickups' templates (a coloured box with a trigger) and the spawner on the city's pickup points.</summary>
public static class PickupKit
{
    public static readonly ImmutableArray<(string Path, PickupType Type, Color Color)> Kinds =
    [
        ("Pickups/Health", PickupType.Health, new Color(0.9f, 0.15f, 0.15f)),
        ("Pickups/Armor", PickupType.Armor, new Color(0.25f, 0.5f, 0.95f)),
        ("Pickups/Antipolice", PickupType.Antipolice, new Color(0.95f, 0.8f, 0.15f)),
    ];

    public static void Register()
    {
        foreach (var k in Kinds) Resources.RegisterTemplate(k.Path, () => Template(k.Path, k.Type, k.Color));
    }

    private static SceneObject Template(string path, PickupType type, Color color)
    {
        var root = new SceneObject(path[(path.IndexOf('/') + 1)..] + "Pickup");
        var paint = MeshKit.Paint(color);
        MeshKit.Part("Box", root.Transform, MeshKit.Cube, paint, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f));
        MeshKit.Part("Mark", root.Transform, MeshKit.Cube, MeshKit.Paint(Color.White), Vector3.Zero, new Vector3(0.72f, 0.2f, 0.2f));
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2.4f, 1.6f);
        var zone = root.AddComponent<TriggerZone>();
        zone.typeTriggerZone = TypeEnterTriggerZone.PlayerOrPlayerCar;
        root.AddComponent<NewPickedN>().type = type;
        root.AddComponent<PickupSpin>();
        return root;
    }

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
        go.SetActive(false);
        var spawner = go.AddComponent<PickUpSpawnerN>();
        spawner.spawnpoints = points;
        spawner.templatePickups = [.. templates];
        go.SetActive(true);
        return spawner;
    }
}
