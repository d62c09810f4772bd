using System.Numerics;
using Engine;

namespace Game;

/// <summary>Shared object templates by name (markers, hints, money, map icons, the quest-giver figure).</summary>
public static class ObjectTemplatesData
{
    public const string TablePath = "Catalogs/templates";

    private static readonly Lazy<TextTable> Table = new(() => TextTable.Load(TablePath));

    /// <summary>Template paths by name, from the template table.</summary>
    public static IReadOnlyDictionary<string, string> Paths => Table.Value.Texts;

    public static string GetPath(string name)
    {
        if (name is not null && Paths.TryGetValue(name, out var p)) return p;
        EditorDebugError.AnyError(typeof(ObjectTemplatesData), "GetPath's name not exist. If Cars, check \"public const int CountCars\"", true);
        return "";
    }

    public static SceneObject? Get(string name)
    {
        var p = GetPath(name);
        return p.Length == 0 ? null : Resources.Load<SceneObject>(p);
    }
}

/// <summary>The scene's interface pictures for missions and quest givers.</summary>
public sealed class IconsData : Behaviour
{
    private static readonly WorldStatic<IconsData?> iSlot = new();
    public static IconsData? I { get => iSlot.Value; set => iSlot.Value = value; }
    public List<Texture2D?> Icons = [];

    protected override void Awake() => I = this;

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    public static Texture2D? GetSpriteIconFormID(int index) => I.IsAlive() ? I.Icons[index] : null;

    public static Texture2D? GetSpriteIconFormString(string name)
    {
        if (!I) return null;
        return name == "MissionCarSteal" ? I!.Icons[1] : I!.Icons[0];
    }
}

public static class TagsData
{
    public const string PlayerTag = "Player";
    public const string WreckTag = "Wreck";
}

/// <summary>A spawn request for the visual-effect spawner.</summary>
public struct DefaultParameters
{
    public string nameTemplate;
    public Vector3 position;
    public Quaternion rotation;
    public Space space;
    public Transform? parent;

    public DefaultParameters(string name, Vector3 position, Quaternion rotation, Space space, Transform? parent)
    {
        nameTemplate = name;
        this.position = position;
        this.rotation = rotation;
        this.space = space;
        this.parent = parent;
    }

    public DefaultParameters(string name, Vector3 position, Quaternion rotation) : this(name, position, rotation, Space.World, null) { }

    public DefaultParameters(Vector3 position, Quaternion rotation) : this("", position, rotation, Space.World, null) { }

    public DefaultParameters(Transform? parent) : this("", Vector3.Zero, Quaternion.Identity, Space.Self, parent) { }

    public DefaultParameters(string name, Transform? parent, Vector3 position, Quaternion rotation) : this(name, position, rotation, Space.Self, parent) { }
}

public sealed class InitData
{
    public Vector3 Position, Rotation, Scale;
}

public sealed class BBBB
{
    public int K;
}

#pragma warning disable IDE1006
public sealed class _define;
#pragma warning restore IDE1006

/// <summary>The parameter set of a distance-based spawner.</summary>
public class BaseSpawnObjects<TObject, TPoint>
{
    public int MaxObjects = 10;
    public float MinRadiusSpawn = 30, MaxRadiusSpawn = 40, RadiusDespawn = 85;
    public float SpawnTime = 10, DespawnTime = 1;
    public bool IsSpawningOnDistance = true, IsDespawningOnDistance = true, IsMultiTimer = true;
    public float despawnTimer = 1;
    public int OptimizeCountPossiblePoints = 20;
    public Transform? Target;
    public float spawnTimer, sqrLowDist, sqrHighDist, sqrDespawnDist, invSqrDespawnDist;
    public int countPossiblePoints, objsMax, countActiveObjs, countDeactiveObjs;
    public TObject? t_obj;
    public Vector3 tmpV3, prevTargPos, targetPos;
    public List<TPoint> possiblePoints = [];
    public List<TObject> ActiveObjs = [];
    public List<TObject> DeactiveObjs = [];
}
