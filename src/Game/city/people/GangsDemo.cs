using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// For screenshots (GRITSTONE_DEMO=gangs, never in the normal game): the player is set down the street from the gang start
/// point nearest him, where the next check makes its band, then a few steps from it, facing the band.
/// </summary>
public sealed class GangsDemo : Behaviour
{
    private int step;
    private float t;
    private int point = -1;
    private Vector3 dir;

    protected override void Update()
    {
        var gangs = BandContrl.Instance;
        var body = PlScrN.Info;
        if (!gangs.IsAlive() || !body.IsAlive() || gangs!.BanditStartPoints.Length == 0) return;
        t += Clock.UnscaledDeltaTime;
        switch (step)
        {
            case 0:
                if (t < 1f) return;
                var me = body!.TF.Position;
                point = Enumerable.Range(0, gangs.BanditStartPoints.Length).MinBy(i => Vector3.DistanceSquared(gangs.BanditStartPoints[i].Position, me));
                var c = gangs.BanditStartPoints[point].Position;
                dir = StreetAt(c);
                Place(body, c - dir * 98f);
                step = 1;
                break;
            case 1:
                if (!gangs.livedBandits.Any(b => b && b.bandPoint == point)) return;
                Place(body!, gangs.BanditStartPoints[point].Position - dir * 9f);
                step = 2;
                break;
        }
    }

    private void Place(CharAbout body, Vector3 at)
    {
        body.TF.SetPositionAndRotation(at + new Vector3(0, 0.1f, 0), MathX.LookRotation(dir, Vector3.UnitY));
        if (!FreeLookCam.I.IsAlive()) return;
        FreeLookCam.I!.Transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
        FreeLookCam.I.PositionCameraToChar();
    }

    // Along the pavement the point stands on.
    private static Vector3 StreetAt(Vector3 point)
    {
        var lanes = MTLCtrlN.I;
        if (!lanes.IsAlive()) return Vector3.UnitZ;
        var lane = lanes!.lanes.Where(l => l.points.Length >= 2).MinBy(l => l.points.Min(p => Vector3.DistanceSquared(p, point)));
        if (lane is null) return Vector3.UnitZ;
        var d = (lane.points[^1] - lane.points[0]) with { Y = 0f };
        return d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
