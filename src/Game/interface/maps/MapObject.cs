using System.Numerics;
using Engine;
using Game;

namespace GameMaps;

/// <summary>A registered marker and its two icons.</summary>
public sealed class MapObject
{
    public MpObjN? MetricaInfo;
    public AnimationIcon animationIcon = new();

    /// <summary>How far from the minimap's centre the rim lies, in its units; 2.5 units per world metre.</summary>
    public const float MiniMapRim = 100f, MiniMapUnitsPerMetre = 2.5f;
    /// <summary>The height the big-map icons lie at, above the map's picture and below its camera.</summary>
    public const float MapIconHeight = 275f;

    public MapObject() { }

    public MapObject(MpObjN obj) => SetObject(obj);

    public void SetObject(MpObjN obj)
    {
        MetricaInfo = obj;
        animationIcon = new AnimationIcon(obj);
    }

    public void RemoveObject()
    {
        if (animationIcon.MapIcon.IsAlive()) EngineObject.Destroy(animationIcon.MapIcon.SceneObject);
        if (animationIcon.MiniMapIcon.IsAlive()) EngineObject.Destroy(animationIcon.MiniMapIcon.SceneObject);
    }

    public void Show(bool rly)
    {
        var info = MetricaInfo;
        var mini = animationIcon.MiniMapIcon;
        bool miniActive = mini.IsAlive() && mini.SceneObject.ActiveSelf;
        if (info.IsAlive() && info.isVisible == rly && miniActive == rly) return;
        if (animationIcon.MapIcon.IsAlive()) animationIcon.MapIcon.SceneObject.SetActive(rly);
        if (mini.IsAlive()) mini.SceneObject.SetActive(rly);
        if (info.IsAlive()) info.isVisible = rly;
    }

    /// <summary>Places both icons: the big-map one over the marker, the minimap one by direction and distance from <paramref name="player"/>.</summary>
    public void Reposition(Vector3 player, float cameraYawDegrees)
    {
        var info = MetricaInfo;
        if (!info.IsAlive()) return;
        var map = animationIcon.MapIcon;
        if (map.IsAlive())
        {
            if (map.isScaleable && !animationIcon.activeAnimation)
            {
                var big = NMCtrlN.I;
                map.Transform.LocalScale = map.baseScale * (big.IsAlive() ? big.mapScaleFactor : 1f);
            }
            map.Transform.Position = new Vector3(info.Pos.X, MapIconHeight, info.Pos.Z);
        }
        var mini = animationIcon.MiniMapIcon;
        if (mini.IsAlive()) mini.Transform.LocalPosition = MiniMapOffset(info.Pos, player, cameraYawDegrees);
    }

    /// <summary>
    /// Where a place lies on the minimap: 2.5 units per metre from the centre, at most 100 (the rim), turned by the
    /// follow camera's yaw so the view's forward is up.
    /// </summary>
    public static Vector3 MiniMapOffset(Vector3 pos, Vector3 player, float cameraYawDegrees)
    {
        var v = new Vector2(pos.X - player.X, pos.Z - player.Z) * MiniMapUnitsPerMetre;
        float m = v.Length();
        if (m > MiniMapRim)
        {
            v *= MiniMapRim / m;
            m = MiniMapRim;
        }
        float a = 0f;
        if (m >= float.Epsilon)
        {
            float c = Math.Clamp(v.X / m, -1f, 1f);
            a = v.Y >= 0f ? MathF.Acos(c) : 6.2831855f - MathF.Acos(c);
        }
        a += cameraYawDegrees * MathF.PI / 180f;
        return new Vector3(m * MathF.Cos(a), m * MathF.Sin(a), 0f);
    }
}
