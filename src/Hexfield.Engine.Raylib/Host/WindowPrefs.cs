namespace Hexfield.Engine.Raylib;

/// <summary>
/// The window's size and fullscreen state, kept in the preferences between runs. Not its position:
/// Wayland can neither report nor set it.
/// </summary>
public static class WindowPrefs
{
    public const string WidthKey = "Window.Width";
    public const string HeightKey = "Window.Height";
    public const string FullscreenKey = "Window.Fullscreen";
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    public readonly record struct State(int Width, int Height, bool Fullscreen);

    /// <summary>The stored state; a missing or absurd size falls back to the default.</summary>
    public static State Load(int defaultWidth, int defaultHeight)
    {
        int w = Prefs.GetInt(WidthKey, defaultWidth);
        int h = Prefs.GetInt(HeightKey, defaultHeight);
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) (w, h) = (defaultWidth, defaultHeight);
        return new State(w, h, Prefs.GetInt(FullscreenKey, 0) != 0);
    }

    public static void SaveWindowedSize(int width, int height)
    {
        if (width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide) return;
        Prefs.SetInt(WidthKey, width);
        Prefs.SetInt(HeightKey, height);
    }

    public static void SaveFullscreen(bool fullscreen) => Prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
}
