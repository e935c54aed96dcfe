using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>One voice of a clip as a source holds it: which clip, which of its aliases.</summary>
internal readonly record struct Voice(ClipSounds Clip, int Index);

/// <summary>
/// A clip loaded once as a sound, and the aliases that let it play over itself. A free alias is reused; when
/// all are busy a new one is made, up to a limit past which the one started longest ago is cut short. Each
/// alias remembers the source that last started it, so a source never touches a voice another source took over.
/// </summary>
internal sealed unsafe class ClipSounds : IDisposable
{
    public const int MaxVoices = 16;

    private readonly Sound _sound;
    private readonly List<Sound> _aliases = new();
    private readonly List<AudioSource?> _owners = new();
    private int _oldest;

    public ClipSounds(AudioClip clip)
    {
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound keeps its own copy, converted to the device's format.
            _sound = LoadSoundFromWave(wave);
        }
        _aliases.Add(_sound);
        _owners.Add(null);
    }

    /// <summary>Starts a free voice of this clip for <paramref name="owner"/>.</summary>
    public Voice Play(AudioSource owner, float volume, float pitch)
    {
        int i = FreeIndex();
        var s = _aliases[i];
        _owners[i] = owner;
        SetSoundVolume(s, volume);
        SetSoundPitch(s, pitch);
        PlaySound(s);
        return new Voice(this, i);
    }

    public bool IsPlaying(int i, AudioSource owner) => _owners[i] == owner && IsSoundPlaying(_aliases[i]);

    public void SetVolume(int i, AudioSource owner, float volume)
    {
        if (_owners[i] == owner) SetSoundVolume(_aliases[i], volume);
    }

    public void SetPitch(int i, AudioSource owner, float pitch)
    {
        if (_owners[i] == owner) SetSoundPitch(_aliases[i], pitch);
    }

    public void Stop(int i, AudioSource owner)
    {
        if (_owners[i] != owner) return;
        StopSound(_aliases[i]);
        _owners[i] = null;
    }

    private int FreeIndex()
    {
        for (int i = 0; i < _aliases.Count; i++)
            if (!IsSoundPlaying(_aliases[i])) return i;
        if (_aliases.Count < MaxVoices)
        {
            _aliases.Add(LoadSoundAlias(_sound));
            _owners.Add(null);
            return _aliases.Count - 1;
        }
        int oldest = _oldest;
        _oldest = (_oldest + 1) % _aliases.Count;
        StopSound(_aliases[oldest]);
        return oldest;
    }

    public void Dispose()
    {
        for (int i = 1; i < _aliases.Count; i++) UnloadSoundAlias(_aliases[i]);
        UnloadSound(_sound);
        _aliases.Clear();
        _owners.Clear();
    }
}
