/*
 * Reduces the values that decide a frame's look to one 64-bit number. The static entry point seeds
 * a local hash and adds the screen size, then the scene lists, then the canvas trees when a UI
 * service exists. Every value ends in the ulong overload of Add, where each step builds on the
 * last, so the order of calls is part of the result. Objects count by identity, plus a version
 * number where they can be edited in place, so prints compare only within one run of the process.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// A hash of everything the renderers would draw: cameras, light, meshes with their places, colours and
/// materials, particles, outlines, world labels and the interface tree. Two equal prints mean the same
/// picture, so the host can leave a still frame on screen instead of drawing it again. It reads what
/// drawing reads, so a change nobody thought to announce (an Update that nudges a transform) still counts.
/// </summary>
public struct PictureFingerprint
{
    /// <summary>
    /// The Add methods change this in place, so they must run on the one local variable; values
    /// added to a copy of the struct would be lost.
    /// </summary>
    private ulong _h;

    public static ulong Of(Runtime rt)
    {
        // The seed and the multiplier below are the 64-bit FNV-1a constants, though a whole 64-bit
        // word is folded in per step instead of a byte.
        var f = new PictureFingerprint { _h = 14695981039346656037UL };
        f.Add(Screen.Width);
        f.Add(Screen.Height);
        f.World(rt);
        if (rt.HasService<UiSystem>()) f.Interface(rt.Service<UiSystem>());
        return f._h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(ulong v) => _h = (_h ^ v) * 1099511628211UL;

    /// <summary>
    /// Going through uint stops sign extension: -1 enters as 0xFFFFFFFF, not as sixty-four set
    /// bits.
    /// </summary>
    private void Add(int v) => Add((ulong)(uint)v);
    private void Add(bool v) => Add(v ? 1UL : 2UL);
    /// <summary>
    /// Compares bits, not values: 0 and -0 give different prints, while a NaN with unchanged bits
    /// gives the same one.
    /// </summary>
    private void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    /// <summary>
    /// Sees only which object it is, with null as 0; a change inside the object must be added
    /// separately.
    /// </summary>
    private void Add(object? o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));
    private void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    private void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    private void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
    private void Add(Rect r) { Add(r.XMin); Add(r.YMin); Add(r.Width); Add(r.Height); }

    private void Add(in Matrix4x4 m)
    {
        // The fourth column is left out because an affine matrix always holds 0, 0, 0, 1 there.
        // Translation is in the fourth row: a move by 5 along x changes M41.
        Add(m.M11); Add(m.M12); Add(m.M13);
        Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33);
        Add(m.M41); Add(m.M42); Add(m.M43);
    }

    private void Add(Material? m)
    {
        Add((object?)m);
        if (m != null) Add(m.Version);
    }

    private void World(Runtime rt)
    {
        var index = rt.Service<SceneIndex>();
        for (int i = 0; i < index.Cameras.Count; i++)
        {
            var c = index.Cameras[i];
            Add(c.Transform.LocalToWorldMatrix);
            Add(c.FieldOfView); Add(c.Orthographic); Add(c.OrthographicSize); Add(c.Depth);
            Add((int)c.ClearFlags); Add(c.BackgroundColor); Add(c.BackgroundBottomColor); Add(c.CullingMask);
            Add(c.Rect.X); Add(c.Rect.Y); Add(c.Rect.Width); Add(c.Rect.Height);
        }
        for (int i = 0; i < index.Lights.Count; i++)
        {
            var l = index.Lights[i];
            Add(l.Transform.LocalToWorldMatrix);
            Add(l.Color); Add(l.Intensity); Add((int)l.Shadows); Add(l.ShadowStrength);
        }
        Add(RenderSettings.AmbientColor);
        Add(RenderSettings.AmbientIntensity);

        var rs = index.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            // Added before the skip, so hiding or showing a renderer changes the print while edits
            // to a hidden one do not.
            Add(r.IsDrawn);
            if (!r.IsDrawn) continue;
            Add(r.Transform.LocalToWorldMatrix);
            Add(r.EffectiveColor);
            // Mesh is used without a null check, so IsDrawn must be true only for a renderer that
            // has one.
            Add(r.Mesh); Add(r.Mesh!.Version);
            Add(r.SharedMaterial);
            Add(r.CastShadows); Add(r.ReceiveShadows); Add(r.GameObject.Layer);
        }
        for (int i = 0; i < index.Particles.Count; i++)
        {
            var p = index.Particles[i];
            Add(p.AliveCount);
            // A live burst moves every frame; its count and first particle say so.
            if (p.AliveCount > 0) { Add(p.Particles[0].Position); Add(p.Particles[0].Age); }
        }
        for (int i = 0; i < index.Outlines.Count; i++)
        {
            var o = index.Outlines[i];
            Add(o.Width); Add(o.Color); Add(o.OnTop); Add(o.NeedsRefresh); Add(o.Renderers.Count);
        }
        for (int i = 0; i < index.Labels.Count; i++)
        {
            var l = index.Labels[i];
            Add(l.Text); Add(l.Text.Length); Add(l.Color); Add(l.Size); Add(l.WorldPosition);
            Add(l.OutlineColor); Add(l.OutlineWidth); Add(l.Shadowed);
        }
    }

    private void Interface(UiSystem ui)
    {
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are passed over here because Node reaches them through their root's
            // children.
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            Node(c.Transform);
        }
    }

    private void Node(Transform t)
    {
        var go = t.GameObject;
        // Added before returning, so switching a node off changes the print; its whole subtree
        // then costs a single value.
        Add(go.ActiveSelf);
        if (!go.ActiveSelf || go.IsDestroyed) return;
        Add(t.LocalToWorldMatrix);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            Add(c.Enabled);
            // Component types without a case add only their Enabled flag, so a new drawable type
            // needs its own case here.
            switch (c)
            {
                case OpacityGroup g: Add(g.Alpha); Add(g.IgnoreParentGroups); break;
                case RectTransform r: Add(r.Rect); Add(r.DisplayScale); break;
                case ScrollList: break;
                case Picture p:
                    Add(p.Color); Add(p.Tint); Add(p.Texture); if (p.Texture != null) Add(p.Texture.Version);
                    Add(p.UvRect); Add(p.CornerRadius); Add(p.BorderWidth); Add(p.BorderColor); Add(p.PreserveAspect);
                    break;
                case Label l:
                    Add(l.Version); Add(l.Text); Add(l.Color); Add(l.Tint); Add(l.FontSharedMaterial);
                    break;
            }
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) Node(ch[i]);
    }

    // A string's identity and a cheap look at its content: labels swap between a few cached texts.
    private void Add(string s)
    {
        // The cast picks the object overload; without it this method would call itself without
        // end.
        Add((object)s);
        Add(s.Length);
    }
}
