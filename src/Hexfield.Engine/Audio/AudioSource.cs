namespace Hexfield.Engine;

/// <summary>
/// Plays clips through the world's <see cref="IAudioOutput"/>. One main voice (<see cref="Play"/>, optionally
/// looping) and any number of one-shots over it. Playback is tracked here on the unscaled clock, so
/// <see cref="IsPlaying"/> and <see cref="Time"/> read the same with or without a device.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 8f;

    private float _volume = 1f;
    private float _pitch = 1f;

    // The main voice: the clip position was _mainOffset seconds at unscaled time _mainStart.
    private AudioClip? _mainClip;
    private bool _mainLoop;
    private float _mainStart;
    private float _mainOffset;

    // End times (unscaled) of the one-shots still sounding.
    private readonly List<float> _oneShotEnds = new();

    /// <summary>The clip <see cref="Play"/> starts; changing it does not change what already plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> loops the clip; read when playback starts.</summary>
    public bool Loop { get; set; }

    /// <summary>0 to 1, applied at once to everything the source plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            AudioDevice.Output.SetVolume(this, v);
        }
    }

    /// <summary>Playback rate: 2 is an octave up and twice as fast. Later one-shots and the main voice use it.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            if (p == _pitch) return;
            if (_mainClip != null)
            {
                // Keep the position continuous across the change of rate.
                _mainOffset = RawPosition();
                _mainStart = Now;
            }
            _pitch = p;
            AudioDevice.Output.SetPitch(this, p);
        }
    }

    /// <summary>True while the main voice or any one-shot still sounds (a looping voice until stopped).</summary>
    public bool IsPlaying => MainPlaying || OneShotsPlaying;

    /// <summary>Seconds into the main voice's clip; 0 when it is not playing.</summary>
    public float Time
    {
        get
        {
            if (!MainPlaying) return 0f;
            float pos = RawPosition();
            return _mainLoop && _mainClip!.Length > 0f ? pos % _mainClip.Length : pos;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning as the main voice; one-shots keep playing.</summary>
    public void Play()
    {
        if (Clip == null) return;
        _mainClip = Clip;
        _mainLoop = Loop;
        _mainStart = Now;
        _mainOffset = 0f;
        AudioDevice.Output.Play(this, Clip, _volume, _pitch, Loop);
    }

    /// <summary>Plays a clip once over what the source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        PruneOneShots();
        _oneShotEnds.Add(Now + clip.Length / _pitch);
        AudioDevice.Output.PlayOneShot(this, clip, Math.Max(0f, volumeScale), _pitch);
    }

    /// <summary>Silences the main voice and every one-shot.</summary>
    public void Stop()
    {
        bool had = _mainClip != null || _oneShotEnds.Count > 0;
        _mainClip = null;
        _oneShotEnds.Clear();
        if (had) AudioDevice.Output.Stop(this);
    }

    protected override void OnDisable() => Stop();

    private static float Now => Hexfield.Engine.Time.UnscaledTime;

    private float RawPosition() => _mainOffset + (Now - _mainStart) * _pitch;

    private bool MainPlaying
    {
        get
        {
            if (_mainClip == null) return false;
            if (_mainLoop) return true;
            if (RawPosition() < _mainClip.Length) return true;
            _mainClip = null;
            return false;
        }
    }

    private bool OneShotsPlaying
    {
        get
        {
            PruneOneShots();
            return _oneShotEnds.Count > 0;
        }
    }

    private void PruneOneShots()
    {
        float now = Now;
        for (int i = _oneShotEnds.Count - 1; i >= 0; i--)
            if (_oneShotEnds[i] <= now) _oneShotEnds.RemoveAt(i);
    }
}
