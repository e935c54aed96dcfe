namespace Hexfield.Engine;

/// <summary>
/// Where audio sources send their sound. The backend plays through the device; the headless world records.
/// Every call is made on the main thread, at the moment the game asks for it.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts the source's main voice from its beginning, replacing any main voice it had.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>
    /// Plays a clip to its end over whatever the source already plays, at the source's volume times
    /// <paramref name="volumeScale"/> (following later volume changes) and at <paramref name="pitch"/>.
    /// </summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float pitch);

    /// <summary>Silences the source's main voice and its one-shots.</summary>
    void Stop(AudioSource source);

    /// <summary>The source's volume changed: applies to its main voice and its one-shots as they play.</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>The source's pitch changed: applies to its main voice (one-shots keep the pitch they began with).</summary>
    void SetPitch(AudioSource source, float pitch);
}

/// <summary>One play as the null output saw it.</summary>
public readonly record struct AudioPlay(AudioSource Source, AudioClip Clip, float Volume, float Pitch, bool Loop, bool OneShot, float Time);

/// <summary>Plays nothing and remembers what would have played, at which volume and pitch, and when.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private const int MaxKept = 4096;
    private readonly List<AudioPlay> _plays = new();
    private readonly List<(AudioSource Source, float Time)> _stops = new();

    public IReadOnlyList<AudioPlay> Plays => _plays;
    public IReadOnlyList<(AudioSource Source, float Time)> Stops => _stops;

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) =>
        Keep(Reserved(_plays), new AudioPlay(source, clip, volume, pitch, loop, false, Time.UnscaledTime));

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float pitch) =>
        Keep(Reserved(_plays), new AudioPlay(source, clip, source.Volume * volumeScale, pitch, false, true, Time.UnscaledTime));

    public void Stop(AudioSource source) => Keep(Reserved(_stops), (source, Time.UnscaledTime));
    public void SetVolume(AudioSource source, float volume) { }
    public void SetPitch(AudioSource source, float pitch) { }

    /// <summary>The plays of one clip, oldest first.</summary>
    public List<AudioPlay> PlaysOf(AudioClip clip) => _plays.Where(p => p.Clip == clip).ToList();

    public AudioPlay? Last => _plays.Count == 0 ? null : _plays[^1];

    public void Clear()
    {
        _plays.Clear();
        _stops.Clear();
    }

    // Both lists at full size with the first entry of either (the first sound, at start): a long run would
    // otherwise regrow them now and then mid-play, and the first stop, a match's end, would size its own then.
    private List<T> Reserved<T>(List<T> list)
    {
        if (_plays.Capacity == 0)
        {
            _plays.Capacity = MaxKept;
            _stops.Capacity = MaxKept;
        }
        return list;
    }

    private static void Keep<T>(List<T> list, T item)
    {
        if (list.Count >= MaxKept) list.RemoveAt(0);
        list.Add(item);
    }
}

/// <summary>The audio output of the current world.</summary>
public sealed class AudioState
{
    public IAudioOutput Output { get; set; } = new NullAudioOutput();
}

public static class AudioDevice
{
    private static AudioState S => Runtime.Current.Service<AudioState>();

    /// <summary>The output sources play through; a fresh world records into a <see cref="NullAudioOutput"/>.</summary>
    public static IAudioOutput Output { get => S.Output; set => S.Output = value ?? new NullAudioOutput(); }

    /// <summary>The recorder, when the world plays through one (headless runs and tests).</summary>
    public static NullAudioOutput? Recorder => S.Output as NullAudioOutput;
}
