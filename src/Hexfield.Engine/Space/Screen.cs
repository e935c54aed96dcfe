namespace Hexfield.Engine;

/// <summary>The window's drawable size in pixels (kept in the runtime so every test starts at the default).</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    /// <summary>Refreshes per second of the display the window is on (60 when the backend cannot tell).</summary>
    public int RefreshRate { get; set; } = 60;
    /// <summary>The window's own switch, installed by a backend; without one the state is only kept here.</summary>
    public IWindowMode? Window { get; set; }
    public bool HeadlessFullscreen { get; set; }
}

/// <summary>The window's fullscreen switch as a backend offers it.</summary>
public interface IWindowMode
{
    bool Fullscreen { get; }
    void ToggleFullscreen();
}

/// <summary>
/// The drawable area in pixels. Screen points have their origin at the bottom-left corner with y up;
/// the backend sets the size every frame and flips y where the native layer counts from the top.
/// </summary>
public static class Screen
{
    private static ScreenState S => Runtime.Current.Service<ScreenState>();
    public static int Width { get => S.Width; set => S.Width = Math.Max(1, value); }
    public static int Height { get => S.Height; set => S.Height = Math.Max(1, value); }
    public static float Dpi { get => S.Dpi; set => S.Dpi = value; }
    public static int RefreshRate { get => S.RefreshRate; set => S.RefreshRate = value > 0 ? value : 60; }

    /// <summary>Whether the window fills the screen (the same state F11 switches).</summary>
    public static bool Fullscreen => S.Window?.Fullscreen ?? S.HeadlessFullscreen;

    public static void SetFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        var s = S;
        if (s.Window != null) s.Window.ToggleFullscreen();
        else s.HeadlessFullscreen = on;
    }
}
