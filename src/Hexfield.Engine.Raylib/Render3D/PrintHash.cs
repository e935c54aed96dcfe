using System.Numerics;

namespace Hexfield.Engine.Raylib;

/// <summary>A running 64-bit FNV-style hash of the values a pass depends on, to tell whether it must run again.</summary>
internal struct PrintHash
{
    private ulong _h;
    private bool _started;

    public readonly ulong Value => _h;

    public void Add(ulong v)
    {
        if (!_started) { _h = 14695981039346656037UL; _started = true; }
        _h = (_h ^ v) * 1099511628211UL;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }
}
