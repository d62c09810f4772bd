namespace Engine.Desktop;

/// <summary>How the window runs.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The window's title; empty names it after <see cref="Application.ProductName"/>.</summary>
    public string Title { get; set; } = "";
    public int TargetFps { get; set; } = 60;
    public bool VSync { get; set; }
    /// <summary>Quit after this many frames (0 runs until the window closes).</summary>
    public int Frames { get; set; }
    /// <summary>A PNG written after the last frame when <see cref="Frames"/> is set.</summary>
    public string? ScreenshotPath { get; set; }
    public bool Sound { get; set; } = true;
    /// <summary>Called as soon as the window has been opened (or failed to), before anything touches the world: what needs no window is done meanwhile.</summary>
    public Action? Opened { get; set; }
    /// <summary>Called with the frame number after the devices are read and before the tick (tools inject input here).</summary>
    public Action<int>? AfterInput { get; set; }
    /// <summary>Called as soon as a frame is shown, where the frame clock takes its reading (the window tests time frames here).</summary>
    public Action? Presented { get; set; }
    /// <summary>Called after each frame with the seconds it took (tick and drawing).</summary>
    public Action<double>? FrameMeasured { get; set; }
    /// <summary>Called after each frame's cameras are drawn with what they drew.</summary>
    public Action<DrawStats>? DrawMeasured { get; set; }
    /// <summary>Called after each frame with how long each of its phases took.</summary>
    public Action<FrameSplit>? SplitMeasured { get; set; }
    /// <summary>A scripted mouse by frame number (tools): when it answers, it stands for the real mouse that frame.</summary>
    public Func<int, ScriptedPointer?>? Pointer { get; set; }
    /// <summary>More PNGs, written after the frame of the given number (counted from 0) is drawn.</summary>
    public IReadOnlyDictionary<int, string>? Shots { get; set; }
}
