using Engine;
using GameMaps;

namespace Game;

/// <summary>Puts a map marker on an object: the icon of its kind on the big map and the minimap.</summary>
public static class MapMarkers
{
    /// <summary>
    /// Marks <paramref name="target"/> (a shop, the house, a car, a mission's target). <paramref name="maxDist"/>
    /// below 0 shows it at any distance; a pulsing marker's big-map icon pulses instead of following the zoom.
    /// </summary>
    public static MpObjN Mark(SceneObject target, MapIconKind kind, float maxDist = -1f, bool pulse = false)
    {
        var m = target.GetComponent<MpObjN>() ?? target.AddComponent<MpObjN>();
        m.MaxDist = maxDist;
        m.isAlwaysVisible = maxDist < 0f || float.IsPositiveInfinity(maxDist);
        m.Sprite = MapIcons.Get(kind);
        m.Priority = (int)kind;
        m.isMapScaleable = true;
        m.isPulsing = pulse;
        m.type = kind switch
        {
            MapIconKind.WeaponShop => MpObjN.ObjectType.Gunshop,
            MapIconKind.MissionTarget => MpObjN.ObjectType.MissionTarget,
            _ => MpObjN.ObjectType.Other,
        };
        return m;
    }

    public static MapIconKind? KindOf(BuildingSiteKind site) => site switch
    {
        BuildingSiteKind.CarShop => MapIconKind.CarShop,
        BuildingSiteKind.ClothesShop => MapIconKind.ClothesShop,
        BuildingSiteKind.WeaponShop => MapIconKind.WeaponShop,
        BuildingSiteKind.House => MapIconKind.House,
        BuildingSiteKind.Garage => MapIconKind.Garage,
        BuildingSiteKind.PaintShop => MapIconKind.PaintShop,
        _ => null,
    };
}
