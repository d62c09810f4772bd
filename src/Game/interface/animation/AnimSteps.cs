using System.Collections;
using Engine;
using System.Numerics;

namespace Game;

/// <summary>
/// The step sequences shared by the interface animator and its twin for world sprites; each animator supplies how
/// a step looks (a sprite shown, a colour, an element switched on) and its two waits.
/// </summary>
public static class AnimSteps
{
    /// <summary>How one animator waits and repeats: the cycle wait, the step wait, new waits per cycle, and whether to loop.</summary>
    public readonly record struct Pace(Func<object?> Cycle, Func<object?> Step, Action Draw, Func<bool> Loop);

    /// <summary>Frame 0 for a cycle wait, then each next frame for a step wait; the last one stays when not looping.</summary>
    public static IEnumerator Swipe(int frames, Action<int> show, Pace pace)
    {
        if (frames == 0) yield break;
        do
        {
            pace.Draw();
            show(0);
            yield return pace.Cycle();
            for (int i = 1; i < frames; i++)
            {
                show(i);
                yield return pace.Step();
            }
        } while (pace.Loop());
    }

    /// <summary>The rest look for a cycle wait, the flash for a step wait, forever (the loop flag is not read).</summary>
    public static IEnumerator Flash(Action<bool> flash, Pace pace)
    {
        while (true)
        {
            pace.Draw();
            flash(false);
            yield return pace.Cycle();
            flash(true);
            yield return pace.Step();
            flash(false);
        }
    }

    /// <summary>Only element 0 on for a cycle wait, then one more on each step wait; then back to element 0 alone, forever.</summary>
    public static IEnumerator SequentialEnable(int count, Action<int, bool> enable, Pace pace)
    {
        while (true)
        {
            pace.Draw();
            OnlyFirst(count, enable);
            yield return pace.Cycle();
            for (int i = 1; i < count; i++)
            {
                enable(i, true);
                yield return pace.Step();
            }
            OnlyFirst(count, enable);
        }
    }

    public static void OnlyFirst(int count, Action<int, bool> enable)
    {
        for (int i = 0; i < count; i++) enable(i, i == 0);
    }

    /// <summary>A light running along elements 0..n-1 and back (image 1 stays lit), or once round with <paramref name="circle"/>.</summary>
    public static IEnumerator RunningLight(int n, Action<int, bool> lit, bool circle, Pace pace)
    {
        if (n == 0) yield break;
        do
        {
            pace.Draw();
            lit(0, true);
            yield return pace.Cycle();
            for (int j = 1; j < n; j++)
            {
                lit(j - 1, false);
                lit(j, true);
                yield return pace.Step();
            }
            if (circle) lit(n - 1, false);
            else
                for (int j = n - 1; j >= 2; j--)
                {
                    lit(j, false);
                    lit(j - 1, true);
                    yield return pace.Step();
                }
        } while (pace.Loop());
    }

    public const float CircleRadius = 44f;

    /// <summary>
    /// A dot on a circle of radius 44 from 135 degrees clockwise in 5-degree steps (72 per turn), one step wait
    /// each; at the four diagonals the lit element moves on (the last one goes dark at the first switch).
    /// </summary>
    public static IEnumerator Circle(Action<Vector2> place, int n, Action<int, bool> lit, Pace pace)
    {
        int current = n - 1;
        do
        {
            for (int k = 0; k < 72; k++)
            {
                int deg = 135 - 5 * k;
                float a = deg * MathX.Deg2Rad;
                place(new Vector2(CircleRadius * MathF.Cos(a), CircleRadius * MathF.Sin(a)));
                if (n > 0 && (deg == 135 || deg == 45 || deg == -45 || deg == -135))
                {
                    lit(current, false);
                    current = (current + 1) % n;
                    lit(current, true);
                }
                yield return pace.Step();
            }
        } while (pace.Loop());
    }
}
