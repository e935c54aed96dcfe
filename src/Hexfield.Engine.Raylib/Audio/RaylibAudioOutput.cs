/*
 * Maps each audio source to the voices it has started, and each clip to the sounds and streams
 * loaded for it. Play calls create or reuse those clip resources and record the voice; volume,
 * pitch and stop calls then find it through the source. Update has to run regularly, as it both
 * refills the streams and drops finished voices. Loaded clips stay in memory until Dispose.
 */
namespace Hexfield.Engine.Raylib;

/// <summary>
/// The device side of <see cref="IAudioOutput"/>. One-shots play on sound aliases (several copies of a clip
/// sharing its samples, each with its own volume and pitch); a looping main voice plays as a music stream,
/// which loops without a gap; a plain main voice plays on an alias like a one-shot.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int StreamBufferFrames = 4096;

    /// <summary>
    /// Keys are compared by identity here and below, so two clip objects with the same content are
    /// loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, List<LoopStream>> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceVoices> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _idle = new();

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = VoicesOf(source);
        // Ends only the previous main voice; one-shots play on. Stopping first also lets a
        // restarted loop reuse its own stream.
        StopMain(source, v);
        if (loop)
        {
            var stream = FreeStream(clip);
            stream.Start(volume, pitch);
            v.MainStream = stream;
        }
        else
        {
            v.MainSound = SoundsOf(clip).Play(source, volume, pitch);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float pitch)
    {
        var voice = SoundsOf(clip).Play(source, source.Volume * volumeScale, pitch);
        // The scale is kept so later volume changes can be applied to it: a shot at scale 0.5 goes
        // to 0.4 when the source is set to 0.8.
        VoicesOf(source).Shots.Add((voice, volumeScale));
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        StopMain(source, v);
        foreach (var (voice, _) in v.Shots) voice.Clip.Stop(voice.Index, source);
        v.Shots.Clear();
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        v.MainStream?.SetVolume(volume);
        if (v.MainSound is { } main) main.Clip.SetVolume(main.Index, source, volume);
        foreach (var (voice, scale) in v.Shots) voice.Clip.SetVolume(voice.Index, source, volume * scale);
    }

    /// <summary>
    /// Reaches only the main voice; one-shots keep the pitch they started with.
    /// </summary>
    public void SetPitch(AudioSource source, float pitch)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        v.MainStream?.SetPitch(pitch);
        if (v.MainSound is { } main) main.Clip.SetPitch(main.Index, source, pitch);
    }

    /// <summary>Feeds the playing streams and forgets voices that have finished.</summary>
    public void Update()
    {
        foreach (var list in _streams.Values)
            foreach (var s in list) s.Feed();
        foreach (var (source, v) in _voices)
        {
            // Runs backwards so that removing an entry does not shift those still to be checked.
            for (int i = v.Shots.Count - 1; i >= 0; i--)
                if (!v.Shots[i].Voice.Clip.IsPlaying(v.Shots[i].Voice.Index, source)) v.Shots.RemoveAt(i);
            // Also true when another source has taken over the voice, since the clip checks the
            // owner.
            if (v.MainSound is { } main && !main.Clip.IsPlaying(main.Index, source)) v.MainSound = null;
            if (v.MainStream is { Playing: false }) v.MainStream = null;
            // Sources are collected here and removed after the loop, so the dictionary is not
            // changed while it is being enumerated.
            if (v.IsEmpty && (source.IsDestroyed || !source.IsPlaying)) _idle.Add(source);
        }
        foreach (var s in _idle) _voices.Remove(s);
        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) s.Dispose();
        foreach (var list in _streams.Values)
            foreach (var s in list) s.Dispose();
        _sounds.Clear();
        _streams.Clear();
        _voices.Clear();
    }

    private static void StopMain(AudioSource source, SourceVoices v)
    {
        v.MainStream?.Stop();
        v.MainStream = null;
        if (v.MainSound is { } main) main.Clip.Stop(main.Index, source);
        v.MainSound = null;
    }

    private SourceVoices VoicesOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new SourceVoices();
        return v;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var s)) _sounds[clip] = s = new ClipSounds(clip);
        return s;
    }

    /// <summary>
    /// A stream has a single play position, so sources looping the same clip at once each need
    /// their own. Stopped streams are reused before a new one is made.
    /// </summary>
    private LoopStream FreeStream(AudioClip clip)
    {
        if (!_streams.TryGetValue(clip, out var list)) _streams[clip] = list = new List<LoopStream>();
        foreach (var s in list)
            if (!s.Playing) return s;
        var made = new LoopStream(clip);
        list.Add(made);
        return made;
    }

    private sealed class SourceVoices
    {
        public LoopStream? MainStream;
        public Voice? MainSound;
        public readonly List<(Voice Voice, float Scale)> Shots = new();
        public bool IsEmpty => MainStream == null && MainSound == null && Shots.Count == 0;
    }
}
