using System.Numerics;
using Engine;

namespace GameMaps;

/// <summary>
/// A place of interest on the maps. It registers with the registry on its first frame (so the registry must
/// exist by then), which gives it an icon on the big map and one on the minimap, shown within <see cref="MaxDist"/>.
/// </summary>
public sealed class MpObjN : Behaviour
{
    public enum ObjectType { Other = 0, Gunshop = 1, Hospital = 2, Z = 3, X = 4, ProfitBuilding = 5, MissionTarget = 6 }

    public ObjectType _type;
    public ObjectType type { get => _type; set => _type = value; }
    public Vector3 Pos;
    public Vector3 Dir;
    /// <summary>Negative or infinite: always shown.</summary>
    public float MaxDist = 25f;
    /// <summary>The last squared distance to the player.</summary>
    public float CurDist;
    public int ID;
    public int Priority;
    public Sprite? Sprite;
    public bool isVisible, isAlwaysVisible, isMapScaleable, isPulsing, isRegistered;

    protected override void Awake() => isAlwaysVisible = MaxDist < 0f || float.IsPositiveInfinity(MaxDist);

    protected override void Update()
    {
        if (!isRegistered)
        {
            if (isAlwaysVisible) isVisible = true;
            isRegistered = true;
            var reg = MpObjCtrl.I;
            if (reg.IsAlive()) reg.Registry(this);
        }
        Pos = Transform.Position;
        Dir = Transform.EulerAngles;
    }

    protected override void OnDisable()
    {
        var reg = MpObjCtrl.I;
        if (reg.IsAlive()) reg.RemoveObject(this);
        isRegistered = false;
    }
}
