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

    public static StoredInt Width(int defaultWidth) => new(WidthKey, defaultWidth, MinWidth, MaxSide);
    public static StoredInt Height(int defaultHeight) => new(HeightKey, defaultHeight, MinHeight, MaxSide);
    public static readonly StoredInt Fullscreen = StoredInt.Switch(FullscreenKey);

    /// <summary>The stored state, each value within its rule (the screen is not known yet: see <see cref="FitScreen"/>).</summary>
    public static State Load(int defaultWidth, int defaultHeight) =>
        new(Width(defaultWidth).Read(), Height(defaultHeight).Read(), Fullscreen.Read() == 1);

    /// <summary>
    /// What <see cref="Load"/> will most likely give, read straight from the file while the preferences are still
    /// being read (the window opens meanwhile); no hash checked, nothing logged.
    /// </summary>
    public static State Peek(PrefsPeek peek, int defaultWidth, int defaultHeight) =>
        new(Width(defaultWidth).Peek(peek), Height(defaultHeight).Peek(peek), Fullscreen.Peek(peek) == 1);

    /// <summary>The state with a window no larger than the screen; one log line when the stored size had to shrink.</summary>
    public static State FitScreen(State s, int screenWidth, int screenHeight)
    {
        // A screen we cannot measure (or one smaller than the least window) leaves the size as stored.
        if (screenWidth < MinWidth || screenHeight < MinHeight) return s;
        if (s.Width <= screenWidth && s.Height <= screenHeight) return s;
        var fit = s with { Width = Math.Min(s.Width, screenWidth), Height = Math.Min(s.Height, screenHeight) };
        Log.Warning($"Stored value '{WidthKey}'/'{HeightKey}' is {s.Width}x{s.Height}, larger than the screen ({screenWidth}x{screenHeight}); using {fit.Width}x{fit.Height}.");
        return fit;
    }

    public static void SaveWindowedSize(int width, int height)
    {
        if (width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide) return;
        Prefs.SetInt(WidthKey, width);
        Prefs.SetInt(HeightKey, height);
    }

    public static void SaveFullscreen(bool fullscreen) => Fullscreen.Write(fullscreen ? 1 : 0);
}
