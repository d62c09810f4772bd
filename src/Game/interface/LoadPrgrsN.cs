using System.Numerics;
using Engine;

namespace Game;

/// <summary>The loading spinner: turns on real time, so it keeps turning while the game is paused.</summary>
public sealed class LoadPrgrsN : Behaviour
{
    public const float DegreesPerSecond = 180f;

    private bool goLoading;

    public bool GoLoading
    {
        get => goLoading;
        set
        {
            goLoading = value;
            SceneObject.SetActive(value);
        }
    }

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Clock.UnscaledDeltaTime));
}
