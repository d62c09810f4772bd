/*
 * Feeds steering and gas to the car's driving model from its place relative to one segment of
 * Points, the one from Prev to Cur. Start checks the setup, disabling the component if it fails,
 * and picks the first segment; Update moves a segment on or back before it writes the inputs.
 * Follow is the one place that sets the segment, keeping both indices and both transforms in step.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A test aid: steers a car's driving model straight along a list of points, segment by segment, with no AI driver
/// in between.
/// </summary>
[NotPlaced("the story missions' part, not built yet")]
public sealed class TstWpN : Behaviour
{
    public Transform[] Points = [];
    public Transform? Prev, Cur;
    public int currP, prevPos;
    public CarCtrlStyleBrel? car;

    protected override void Start()
    {
        car = GetComponent<CarCtrlStyleBrel>();
        if (!car.IsAlive())
        {
            EditorDebugError.ComponentIsNull(typeof(TstWpN), typeof(CarCtrlStyleBrel), false);
            Enabled = false;
            return;
        }
        if (Points.Length < 2 || Points.Any(p => !p.IsAlive()))
        {
            EditorDebugError.AnyError(typeof(TstWpN), "Points: at least two points are needed", false);
            Enabled = false;
            return;
        }
        var at = Transform.Position;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < Points.Length; i++)
        {
            float d = Vector3.DistanceSquared(Points[i].Position, at);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        // A segment needs a point after its start, so the last point gives way to the one before
        // it.
        if (nearest == Points.Length - 1) nearest--;
        Follow(nearest);
    }

    private void Follow(int from)
    {
        prevPos = from;
        currP = from + 1;
        Prev = Points[prevPos];
        Cur = Points[currP];
    }

    protected override void Update()
    {
        if (!car.IsAlive() || !Prev.IsAlive() || !Cur.IsAlive()) return;
        var at = Transform.Position;
        float s = Vector3.DistanceSquared(Prev.Position, Cur.Position);
        float c = Vector3.DistanceSquared(at, Cur.Position);
        float p = Vector3.DistanceSquared(at, Prev.Position);
        // All three distances are squared, so 4 means within 2 units of Cur. On a segment of
        // length 10 a car 1 past Cur has c = 1 and p = 121 over s = 100, and moves on; one 3
        // behind Prev has c = 169 and p = 9, and goes back.
        if (c < 4f && s < p)
        {
            if (currP < Points.Length - 1) Follow(currP);
        }
        else if (s < c && s > p && prevPos > 0) Follow(prevPos - 1);
        var d = at - Prev!.Position;
        float len = d.Length();
        float steer = len < 0.001f ? 0f : Math.Clamp(Transform.InverseTransformDirection(d / len).X, -1f, 1f);
        car!.steerInput = steer;
        // Gas eases from 1 when straight to 0.75 at full lock.
        car.gasInput = 1f - 0.25f * MathF.Abs(steer);
    }
}
