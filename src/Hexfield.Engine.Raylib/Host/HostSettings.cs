namespace Hexfield.Engine.Raylib;

/// <summary>How the window host runs: the window's defaults and, for scripted runs, when to stop.</summary>
public sealed record HostSettings
{
    public string Title { get; init; } = "Hexfield";
    public int DefaultWidth { get; init; } = 1280;
    public int DefaultHeight { get; init; } = 720;
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int FrameLimit { get; init; }
    /// <summary>A PNG written from the last frame (needs <see cref="FrameLimit"/>).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>The clock of the world; a wall clock when none. Scripted runs use a fixed step so their frames repeat.</summary>
    public IClock? Clock { get; init; }
    /// <summary>Frames per second when the game sets no target; 0 runs uncapped.</summary>
    public int DefaultFrameRate { get; init; } = 60;
    /// <summary>
    /// Feeds each frame's input in place of the mouse and keyboard (a scripted tour queues its presses here,
    /// so they are routed like a player's). Runs at the input stage, before the frame's step.
    /// </summary>
    public Action<Runtime>? ScriptedInput { get; init; }
    /// <summary>
    /// Work that needs no window, run on a worker thread while the native window opens and finished before
    /// anything else happens (the main thread only waits on the window meanwhile, so the two never meet).
    /// Registering the content goes here: the window takes a quarter of a second that it can use.
    /// </summary>
    public Action? WhileWindowOpens { get; init; }
    /// <summary>
    /// Opens the first scene on the same worker once <see cref="WhileWindowOpens"/> is done, instead of on the
    /// main thread after the window is up: building it needs no window (the world is drawn only later), and
    /// the window takes long enough for both. Null leaves the first scene to the boot action.
    /// </summary>
    public Action? OpenFirstScene { get; init; }
    /// <summary>
    /// The preferences being read on a worker (the window's stored size is among them): the host prepares what
    /// needs no stored value meanwhile (the display check, the native library) and waits for it before it reads
    /// the size (see <see cref="PreferencesFolder"/>). Nothing else may touch the world until then. Null when they
    /// are already open.
    /// </summary>
    public Task? PreferencesOpening { get; init; }
    /// <summary>
    /// The folder <see cref="PreferencesOpening"/> reads. Given, the window does not wait for the reading: it opens
    /// at the size the file most likely holds (<see cref="WindowPrefs.Peek"/>), the first scene is built once the
    /// reading is done, and a stored state that turns out otherwise is put right before the first frame.
    /// </summary>
    public string? PreferencesFolder { get; init; }
    /// <summary>The window's icon in a few sizes, made on a worker while the window opens; none keeps the desktop's default.</summary>
    public Func<IReadOnlyList<IconImage>>? Icon { get; init; }
}
