using System.Numerics;

namespace Game;

/// <summary>What the camera rig needs of the look pad.</summary>
public interface ILookPad
{
    /// <summary>The pad's motion this frame.</summary>
    Vector2 PublicMotionPoint { get; }
    bool m_Dragging { get; }
    void Active(bool state);
    void ChangeTouchArea(int area);
}
