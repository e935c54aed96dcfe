namespace Hexfield.Engine;

/// <summary>
/// A sound held in memory: interleaved float samples in [-1, 1]. A clip can also be made before its samples
/// exist (a long song rendered in the background): its length is known at once, and the first read of
/// <see cref="Samples"/> waits for them.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, Frames(samples, channels), channels, sampleRate, samples, null)
    {
    }

    /// <summary>A clip whose samples come from <paramref name="samples"/> on first use; it must give exactly <paramref name="frameCount"/> frames.</summary>
    public AudioClip(string name, int frameCount, int channels, int sampleRate, Func<float[]> samples)
        : this(name, frameCount, channels, sampleRate, null, samples ?? throw new ArgumentNullException(nameof(samples)))
    {
    }

    private AudioClip(string name, int frameCount, int channels, int sampleRate, float[]? ready, Func<float[]>? later)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        _samples = ready != null ? new Lazy<float[]>(ready) : new Lazy<float[]>(() => Checked(later!(), frameCount * channels));
    }

    /// <summary>Interleaved frames: left, right, left, right … for two channels.</summary>
    public float[] Samples => _samples.Value;

    /// <summary>Whether the samples are there without waiting.</summary>
    public bool IsReady => _samples.IsValueCreated;

    private static int Frames(float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        if (samples.Length % channels != 0) throw new ArgumentException("Samples must hold whole frames.", nameof(samples));
        return samples.Length / channels;
    }

    private float[] Checked(float[] samples, int expected) =>
        samples != null && samples.Length == expected ? samples
            : throw new InvalidOperationException($"Clip '{Name}' rendered {samples?.Length ?? 0} samples, not {expected}.");

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => Name;
}
