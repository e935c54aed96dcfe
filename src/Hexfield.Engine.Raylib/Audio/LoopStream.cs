using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// A looping clip as a music stream: the clip is written once as 16-bit WAV in native memory (the stream reads
/// from it for as long as it lives) and the device loops it sample-exactly.
/// </summary>
internal sealed unsafe class LoopStream : IDisposable
{
    private readonly byte* _wav;
    private Music _music;
    private bool _disposed;

    public bool Playing { get; private set; }

    public LoopStream(AudioClip clip)
    {
        var bytes = WavFile.Encode(clip);
        _wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(_wav, bytes.Length));
        fixed (byte* type = ".wav\0"u8)
            _music = LoadMusicStreamFromMemory((sbyte*)type, _wav, bytes.Length);
        _music.Looping = true;
    }

    public void Start(float volume, float pitch)
    {
        SetMusicVolume(_music, volume);
        SetMusicPitch(_music, pitch);
        StopMusicStream(_music);
        PlayMusicStream(_music);
        Playing = true;
        Feed();
    }

    public void Feed()
    {
        if (Playing) UpdateMusicStream(_music);
    }

    public void Stop()
    {
        if (!Playing) return;
        StopMusicStream(_music);
        Playing = false;
    }

    public void SetVolume(float v) => SetMusicVolume(_music, v);
    public void SetPitch(float p) => SetMusicPitch(_music, p);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        UnloadMusicStream(_music);
        NativeMemory.Free(_wav);
    }
}

/// <summary>A clip as the bytes of a 16-bit PCM WAV file.</summary>
internal static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
        return bytes;
    }
}
