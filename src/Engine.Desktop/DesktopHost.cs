using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Runs a world in a window: one world frame per drawn frame.</summary>
public static class DesktopHost
{
    public const int Width = 1280, Height = 720;
    public const string Title = "Gritstone";
    private static readonly Raylib_cs.Color Sky = new(135, 190, 235, 255);

    /// <summary>Whether a window can be opened at all. The window library ends the process
    /// when there is no display, so ask this before touching it.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window and runs until the close box, the game quitting, or <paramref name="frames"/> frames.</summary>
    public static void Run(World world, int? frames = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, Title);
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // ESC belongs to the game
            Raylib.SetTargetFPS(Application.TargetFrameRate);
            for (int n = 0; frames is null || n < frames; n++)
            {
                if (Raylib.WindowShouldClose() || world.QuitRequested) break;
                world.SetFocus(Raylib.IsWindowFocused());
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Sky);
                world.Tick(Raylib.GetFrameTime());
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
