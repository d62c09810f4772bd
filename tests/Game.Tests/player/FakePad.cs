/*
 * Records the Active and ChangeTouchArea calls as text in call order, and leaves both properties
 * to the test.
 */
using System.Numerics;

namespace Game.Tests.Player;
public sealed class FakePad : ILookPad
{
    public readonly List<string> Calls = [];
    public Vector2 PublicMotionPoint { get; set; }
    public bool m_Dragging { get; set; }
    public void Active(bool state) => Calls.Add("active " + state);
    public void ChangeTouchArea(int area) => Calls.Add("area " + area);
}
