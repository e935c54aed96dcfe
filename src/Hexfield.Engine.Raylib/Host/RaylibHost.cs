using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Opens the window and runs the frame loop: input → one engine step → 3D → interface → present → sound.
/// Drawing only reads the object tree; all of the world's changes happen inside the step.
/// </summary>
public sealed class RaylibHost : IWindowMode
{
    public const int ExitOk = 0, ExitFailure = 1;

    // Made on a worker while the window opens (loading their types takes a while); the window's thread waits for them.
    private Renderer3D? _renderer3D;
    private UiRenderer? _uiRenderer;
    private RaylibInput? _input;
    private RaylibAudio? _audio;
    public Renderer3D Renderer3D => _renderer3D ??= new();
    public UiRenderer UiRenderer => _uiRenderer ??= new();
    public RaylibInput Input => _input ??= new();
    public RaylibAudio Audio => _audio ??= new();

    /// <summary>The host of the running window, if any.</summary>
    public static RaylibHost? Current { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    private volatile bool _quitRequested;
    private bool _pendingFullscreen;
    private int _fps = -1;
    private WindowPrefs.State _window;

    private string? _captureRequest;

    /// <summary>Writes the frame being drawn now as a PNG (asked during the step, taken before it is presented).</summary>
    public void RequestCapture(string path) => _captureRequest = path;

    /// <summary>Whether the last requested capture was written.</summary>
    public bool LastCaptureOk { get; private set; }

    /// <summary>Ends the loop after the current frame, the same way as the window's close button.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// Runs until the window closes (or the frame limit), then shuts the world down so the preferences flush.
    /// <paramref name="boot"/> runs once the window is open, before the first frame (it loads the first scene).
    /// Returns the process exit code.
    /// </summary>
    public int Run(HostSettings settings, Action<Runtime> boot)
    {
        if (DisplayCheck.Problem() is { } noWindow)
        {
            // A damaged preferences file is still dealt with (and named) as on any start.
            if (settings.PreferencesOpening is { } reading) WaitFor(reading);
            Console.Error.WriteLine(noWindow);
            return ExitFailure;
        }

        var rt = Runtime.Current;
        // The renderers, the input and the sound device need no window to be made (nor to start opening).
        var parts = Task.Run(() =>
        {
            _ = Renderer3D;
            _ = UiRenderer;
            _ = Input;
            Audio.BeginOpen();
        });
        // Not waited for: a stub the window's thread needs first it makes itself.
        Task.Run(NativeStubs.PrepareAhead);
        // Background work the first picture does not need waits for it (released in the loop, or at the end).
        AfterFirstFrame.Hold();
        // Loads the native library while the preferences may still be read.
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The window takes a while to open; the interface font rasterises on a worker meanwhile.
        UiFont.PrepareDefault();
        // Multisampled through a target of ours where the software rasteriser may run (see FrameTarget).
        SetConfigFlags(FrameTarget.Wanted ? ConfigFlags.ResizableWindow : ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        // Preferences still being read need not hold the window: it opens at the size their file most likely holds,
        // and the full reading, done by the time the window is, decides (below).
        var opening = settings.PreferencesOpening;
        bool peeked = opening is { IsCompleted: false } && settings.PreferencesFolder != null;
        if (!peeked && opening != null) WaitFor(opening);
        _window = peeked
            ? WindowPrefs.Peek(PrefsPeek.Read(settings.PreferencesFolder!), settings.DefaultWidth, settings.DefaultHeight)
            : WindowPrefs.Load(settings.DefaultWidth, settings.DefaultHeight);
        // The screen is known only once the window is open: a stored size larger than the default opens at the
        // default and grows to what fits, never to a window (and framebuffer) far past the screen.
        bool fitLater = _window.Width > settings.DefaultWidth || _window.Height > settings.DefaultHeight;
        var opened = fitLater ? (settings.DefaultWidth, settings.DefaultHeight) : (_window.Width, _window.Height);
        // The canvases read the screen's size while the first scene is built: the size the window opens at.
        Screen.Width = opened.Item1;
        Screen.Height = opened.Item2;
        if (settings.Icon is { } makeIcon)
        {
            var made = new TaskCompletionSource<IReadOnlyList<IconImage>>(TaskCreationOptions.RunContinuationsAsynchronously);
            AfterFirstFrame.Run(() =>
            {
                try { made.SetResult(makeIcon()); }
                catch (Exception ex) { made.SetException(ex); }
            });
            _icon = made.Task;
        }
        void Build()
        {
            settings.WhileWindowOpens?.Invoke();
            settings.OpenFirstScene?.Invoke();
        }
        // Building reads the preferences: after them.
        var building = settings.WhileWindowOpens == null && settings.OpenFirstScene == null ? null
            : peeked ? opening!.ContinueWith(_ => Build(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default)
            : Task.Run(Build);
        StartTrace.Mark("window: InitWindow begins");
        InitWindow(opened.Item1, opened.Item2, settings.Title);
        StartTrace.Mark("window: InitWindow returned");
        // The workers may be changing the world: wait for them before anything else, whatever the window did (a
        // failed reading fails here, as it would have before the window opened).
        if (peeked) WaitFor(opening!);
        WaitFor(parts);
        if (building != null) WaitFor(building);
        // The full reading's state is the one kept; where the peek guessed another size, it is put right below.
        if (peeked) _window = WindowPrefs.Load(settings.DefaultWidth, settings.DefaultHeight);
        StartTrace.Mark("window: open, first scene built");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("hexfield: the window could not be opened (is OpenGL 3.3 available?)");
            AfterFirstFrame.Release();
            Audio.Shutdown();
            return ExitFailure;
        }

        Current = this;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        try
        {
            // Escape belongs to the game; raylib would quit on it otherwise.
            SetExitKey(KeyboardKey.Null);
            SetWindowMinSize(WindowPrefs.MinWidth, WindowPrefs.MinHeight);
            int monitor = GetCurrentMonitor();
            _window = WindowPrefs.FitScreen(_window, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            if ((_window.Width, _window.Height) != opened) SetWindowSize(_window.Width, _window.Height);
            // Going fullscreen before the window has shown a frame is lost on X without a window manager.
            _pendingFullscreen = _window.Fullscreen;
            ApplyFrameRate(rt, settings);

            Renderer3D.Init();
            UiRenderer.Init();
            if (_frame != null && !_frame.Init()) _frame = null;
            Audio.Init();
            StartTrace.Mark("window: renderers and sound ready");

            rt.Service<ScreenState>().Window = this;
            rt.Clock = settings.Clock ?? new RealClock();
            PublishScreenSize();
            PublishRefreshRate();
            boot(rt);
            StartTrace.Mark("boot done");
            Loop(rt, settings);
            return WriteScreenshotResult;
        }
        finally
        {
            AfterFirstFrame.Release();
            rt.Shutdown();
            Audio.Shutdown();
            UiRenderer.Shutdown();
            _frame?.Shutdown();
            Renderer3D.Shutdown();
            CloseWindow();
            if (rt.Service<ScreenState>().Window == this) rt.Service<ScreenState>().Window = null;
            Current = null;
        }
    }

    private int WriteScreenshotResult { get; set; } = ExitOk;

    // Drawn on a worker; the desktop gets it once it is ready rather than the first frame waiting for it.
    private Task<IReadOnlyList<IconImage>>? _icon;

    private void SetIconWhenReady()
    {
        if (_icon is not { IsCompleted: true } ready) return;
        _icon = null;
        SetIcon(ready.Result);
    }

    // The desktop copies the pictures, so they are pinned only for the call.
    private static unsafe void SetIcon(IReadOnlyList<IconImage> images)
    {
        if (images.Count == 0) return;
        var handles = images.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var native = new Image[images.Count];
            for (int i = 0; i < images.Count; i++)
                native[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = images[i].Size,
                    Height = images[i].Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            fixed (Image* first = native) SetWindowIcons(first, native.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    private static void WaitFor(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException ex) when (ex.InnerExceptions.Count == 1)
        {
            // Fail as the same work would have failed on this thread.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException!).Throw();
        }
    }

    private void Loop(Runtime rt, HostSettings settings)
    {
        // A scripted run (fixed clock) draws every frame it steps, so its pictures and counts repeat.
        _pacer.Enabled = settings.Clock is not FixedStepClock;
        _pacer.WindowOpened();
        int frames = 0;
        while (!_quitRequested && !WindowShouldClose())
        {
            if (_pendingFullscreen && FramesDrawn > 0)
            {
                _pendingFullscreen = false;
                if (!IsFullscreen) ToggleBorderlessWindowed();
            }
            SetIconWhenReady();
            HandleWindowKeys();
            TrackWindowedSize();
            PublishScreenSize();
            if (settings.ScriptedInput is { } script) script(rt);
            else Input.Poll(rt);
            rt.Step();
            if (frames < 12) StartTrace.Mark($"frame {frames}: stepped, scene {rt.Scenes.ActiveSceneName}");
            ApplyFrameRate(rt, settings);

            bool last = settings.FrameLimit > 0 && frames + 1 >= settings.FrameLimit;
            bool capture = _captureRequest != null || (last && settings.ScreenshotPath != null);
            if (capture || _pacer.ShouldDraw(rt, IsWindowMinimized(), IsWindowFocused(), IsWindowResized()))
            {
                DrawFrame(rt, settings, last);
                if (frames < 12) StartTrace.Mark($"frame {frames}: presented");
            }
            else if (rt.Scenes.IsLoading)
                _pacer.SkipLoadingFrame();
            else
                _pacer.WaitWithoutDrawing(_fps);
            // The first settled picture is up (or none can be seen): what waited for it may take the cores.
            if (!rt.Scenes.IsLoading && (FramesDrawn > 0 || IsWindowMinimized())) AfterFirstFrame.Release();
            Audio.Update(rt);
            frames++;
            if (last) break;
        }
    }

    private readonly FramePacer _pacer = new();

    /// <summary>Frames the loop stepped without drawing, because the picture had not changed or the window was hidden.</summary>
    public long FramesSkipped => _pacer.Skipped;

    private FrameTarget? _frame = FrameTarget.Wanted ? new() : null;

    private void DrawFrame(Runtime rt, HostSettings settings, bool last)
    {
        BeginDrawing();
        _frame?.Begin(GetRenderWidth(), GetRenderHeight());
        ClearBackground(Backdrop);
        Renderer3D.Render(rt);
        if (FramesDrawn < 12) StartTrace.Mark("  world drawn");
        UiRenderer.Render(rt);
        if (FramesDrawn < 12) StartTrace.Mark("  interface drawn");
        if (_frame != null)
        {
            _frame.Resolve(GetScreenWidth(), GetScreenHeight());
            Renderer3D.Use2DProgram();
        }
        if (last && settings.ScreenshotPath != null) WriteScreenshotResult = Capture(settings.ScreenshotPath);
        if (_captureRequest is { } request)
        {
            _captureRequest = null;
            LastCaptureOk = Capture(request) == ExitOk;
        }
        EndDrawing();
        _pacer.Drew();
        FramesDrawn++;
    }

    // What shows where no camera draws.
    private static readonly Raylib_cs.Color Backdrop = new(206, 224, 236, 255);

    // The engine's screen is the drawable area; the canvas and the cameras read it during the step.
    private static void PublishScreenSize()
    {
        Screen.Width = GetScreenWidth();
        Screen.Height = GetScreenHeight();
    }

    // The frame budget of the display the window is on (a window moved to another screen is seen on resize).
    private static void PublishRefreshRate() => Screen.RefreshRate = GetMonitorRefreshRate(GetCurrentMonitor());

    private void OnSignal(PosixSignalContext ctx)
    {
        // Quit like the close button, so the preferences flush instead of being cut off.
        ctx.Cancel = true;
        RequestQuit();
    }

    private void ApplyFrameRate(Runtime rt, HostSettings settings)
    {
        int fps = rt.Time.TargetFrameRate > 0 ? rt.Time.TargetFrameRate : settings.DefaultFrameRate;
        // A scripted run repeats at any speed; a scene loading behind the loading screen runs its steps back to
        // back, with nothing on screen to pace, rather than waiting out the rest of each frame.
        if (settings.Clock is FixedStepClock || rt.Scenes.IsLoading) fps = 0;
        if (fps == _fps) return;
        _fps = fps;
        SetTargetFPS(fps);
    }

    private bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fullscreen now, or about to be (a stored fullscreen waits for the first frame).</summary>
    public bool Fullscreen => IsFullscreen || _pendingFullscreen;

    private void HandleWindowKeys()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        bool enter = IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && enter)) ToggleFullscreen();
    }

    /// <summary>Borderless fullscreen on the current monitor and back to the stored windowed size; never a mode change.</summary>
    public void ToggleFullscreen()
    {
        if (_pendingFullscreen)
        {
            // Not shown yet: switching off is only forgetting the wish.
            _pendingFullscreen = false;
            _window = _window with { Fullscreen = false };
            WindowPrefs.SaveFullscreen(false);
            return;
        }
        bool goingFull = !IsFullscreen;
        if (goingFull) RememberWindowedSize(GetScreenWidth(), GetScreenHeight());
        ToggleBorderlessWindowed();
        if (!goingFull) SetWindowSize(_window.Width, _window.Height);
        _window = _window with { Fullscreen = goingFull };
        WindowPrefs.SaveFullscreen(goingFull);
    }

    private void TrackWindowedSize()
    {
        if (!IsWindowResized()) return;
        PublishRefreshRate();
        if (!IsFullscreen) RememberWindowedSize(GetScreenWidth(), GetScreenHeight());
    }

    private void RememberWindowedSize(int w, int h)
    {
        if (w < WindowPrefs.MinWidth || h < WindowPrefs.MinHeight) return;
        _window = _window with { Width = w, Height = h };
        WindowPrefs.SaveWindowedSize(w, h);
    }

    // Reads the frame before it is presented: after the swap the back buffer holds nothing reliable.
    private static int Capture(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"hexfield: cannot write the screenshot to {full}: {ex.Message}");
            return ExitFailure;
        }
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, full);
        UnloadImage(image);
        if (ok) return ExitOk;
        Console.Error.WriteLine($"hexfield: cannot write the screenshot to {full}");
        return ExitFailure;
    }
}
