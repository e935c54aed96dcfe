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
    private readonly Kept<AudioPlay> _plays = new(MaxKept);
    private readonly Kept<(AudioSource Source, float Time)> _stops = new(MaxKept);

    public IReadOnlyList<AudioPlay> Plays => _plays;
    public IReadOnlyList<(AudioSource Source, float Time)> Stops => _stops;

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) =>
        Reserved(_plays).Add(new AudioPlay(source, clip, volume, pitch, loop, false, Time.UnscaledTime));

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float pitch) =>
        Reserved(_plays).Add(new AudioPlay(source, clip, source.Volume * volumeScale, pitch, false, true, Time.UnscaledTime));

    public void Stop(AudioSource source) => Reserved(_stops).Add((source, Time.UnscaledTime));

    // Both records at full size with the first entry of either (the first sound, at start): the first stop
    // comes at a match's end, mid-play, and would size its own record then.
    private Kept<T> Reserved<T>(Kept<T> record)
    {
        if (!_plays.Reserved)
        {
            _plays.Reserve();
            _stops.Reserve();
        }
        return record;
    }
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

    // The last entries, oldest first, in a ring: a long headless run adds a play every few frames, and
    // dropping the oldest from the front of a list moved every other entry each time.
    private sealed class Kept<T>(int capacity) : IReadOnlyList<T>
    {
        private T[] _items = Array.Empty<T>();
        private int _start, _count;

        public int Count => _count;

        public T this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
                return _items[(_start + index) % capacity];
            }
        }

        public bool Reserved => _items.Length != 0;

        /// <summary>Full size at once: a long run would otherwise regrow it now and then mid-play.</summary>
        public void Reserve()
        {
            if (_items.Length == 0) _items = new T[capacity];
        }

        public void Add(T item)
        {
            Reserve();
            if (_count < capacity) _items[(_start + _count++) % capacity] = item;
            else
            {
                _items[_start] = item;
                _start = (_start + 1) % capacity;
            }
        }

        public void Clear()
        {
            Array.Clear(_items);
            _start = _count = 0;
        }

        public IEnumerator<T> GetEnumerator()
        {
            for (int i = 0; i < _count; i++) yield return _items[(_start + i) % capacity];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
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
