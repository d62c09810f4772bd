namespace Game;

/// <summary>A full-screen fade: to black, and back. The fade-to-black screen of the canvas implements it.</summary>
public interface IScreenFader
{
    void Show(float time, Action? action, bool forceOffLast);
    void Hide(float time, Action? action, bool forceOffLast);
}
