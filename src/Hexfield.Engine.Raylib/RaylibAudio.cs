using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources through the audio device. When no device opens, says so once and leaves
/// the world's recording output in place, so the game runs silently.
/// </summary>
public sealed class RaylibAudio
{
    private RaylibAudioOutput? _output;

    /// <summary>True once the device opened.</summary>
    public bool IsPlayingThroughDevice => _output != null;

    private Task? _opening;

    /// <summary>
    /// Starts opening the device on a worker: it needs no window, and its few milliseconds pass while the window
    /// opens instead of before the first frame. <see cref="Init"/> waits for it.
    /// </summary>
    public void BeginOpen()
    {
        if (_output == null && _opening == null) _opening = Task.Run(OpenDevice);
    }

    private static void OpenDevice()
    {
        // Music streams are fed once a frame; a deep buffer rides out a slow frame without a gap.
        SetAudioStreamBufferSizeDefault(RaylibAudioOutput.StreamBufferFrames);
        AlsaQuiet.Install();
        // Raylib's own warning would be a second line saying the same as ours.
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    }

    private void FinishOpening()
    {
        if (_opening == null) return;
        var opening = _opening;
        _opening = null;
        opening.GetAwaiter().GetResult();
    }

    public void Init()
    {
        if (_output != null) return;
        if (_opening != null) FinishOpening();
        else OpenDevice();
        if (!IsAudioDeviceReady())
        {
            Log.Info("Audio: no sound device could be opened; playing silently.");
            return;
        }
        _output = new RaylibAudioOutput();
        Install(Runtime.Current);
    }

    /// <summary>Once a frame: feeds the music streams and frees finished voices.</summary>
    public void Update(Runtime runtime)
    {
        if (_output == null) return;
        Install(runtime);
        _output.Update();
    }

    public void Shutdown()
    {
        if (_opening != null)
        {
            // Opened for a window that never showed.
            FinishOpening();
            if (_output == null && IsAudioDeviceReady()) CloseAudioDevice();
        }
        if (_output == null) return;
        if (Runtime.Current.Service<AudioState>().Output == _output) Runtime.Current.Service<AudioState>().Output = new NullAudioOutput();
        _output.Dispose();
        _output = null;
        CloseAudioDevice();
    }

    private void Install(Runtime runtime)
    {
        var state = runtime.Service<AudioState>();
        if (state.Output != _output) state.Output = _output!;
    }
}
