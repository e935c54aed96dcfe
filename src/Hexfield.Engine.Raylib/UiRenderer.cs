/*
 * Walks each root canvas's transform tree once per frame and turns pictures, labels and the focus
 * ring into raylib draw calls. Render records the screen height and focus target that later steps
 * share, then DrawNode recurses, handing alpha and display scaling down by value. Each draw method
 * pushes a frame with PushFrame and must pop it before returning, while scrolling lists keep a
 * matching stack of clip rectangles. World space has y up and raylib has y down, so both frames
 * and clips flip y using the recorded height.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Draws the interface canvases on top of the 3D view, lowest sorting order first, each tree parent before
/// children and earlier siblings before later ones. Every element is drawn in its own frame (origin at its
/// rectangle's top-left corner, y down) pushed onto raylib's matrix stack, so rotation and scale of the tree
/// come for free. Opacity groups multiply their alpha down the tree; scrolling lists clip their content.
/// Only reads the tree (labels keep their own layout caches); a steady frame allocates nothing.
/// </summary>
public sealed class UiRenderer
{
    private readonly UiTextures _textures = new();
    /// <summary>
    /// Clips in force, outermost first, in screen pixels. Each entry is already intersected with
    /// the one before it, so the last one alone is the effective clip.
    /// </summary>
    private readonly List<Rectangle> _clips = new();
    /// <summary>
    /// Read once per Render, so every y flip in a frame uses the same height.
    /// </summary>
    private float _screenH;
    private RectTransform? _ringTarget;
    private FocusRingStyle? _ring;

    /// <summary>Loads the interface font and lends it to the 3D renderer for world labels.</summary>
    public void Init()
    {
        if (RaylibHost.Current is { } host) host.Renderer3D.TextDrawer = UiFont.Default;
    }

    public void Render(Runtime runtime)
    {
        if (!runtime.HasService<UiSystem>()) return;
        var canvases = runtime.Service<UiSystem>().Canvases;
        if (canvases.Count == 0) return;
        _screenH = GetScreenHeight();
        // Starts the frame with no clips, since PushClip would intersect with anything left in the
        // list.
        _clips.Clear();
        var focus = runtime.HasService<FocusSystem>() ? runtime.Service<FocusSystem>() : null;
        _ringTarget = focus?.RingTarget;
        _ring = focus?.Ring;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A nested canvas is skipped here because the walk reaches it as a child of its root;
            // drawing it here too would paint it twice.
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            DrawNode(c.Transform, 1f, Matrix4x4.Identity, hasDisplay: false);
        }
        // Raylib queues geometry in a batch; this submits what is still queued before control
        // returns to the caller.
        Rlgl.DrawRenderBatchActive();
    }

    public void Shutdown()
    {
        // UiFont.UnloadAll is static, so it also affects world labels, which draw with the default
        // font lent in Init.
        _textures.Clear();
        UiFont.UnloadAll();
    }

    /// <summary>
    /// The display matrix gathers the DisplayScale of this node's ancestors in world space. It is
    /// applied after LocalToWorldMatrix and never written back, so the scaling changes only what is
    /// drawn. While hasDisplay is false the matrix is identity and its multiplication is skipped.
    /// </summary>
    private void DrawNode(Transform t, float alpha, Matrix4x4 display, bool hasDisplay)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        RectTransform? rt = null;
        ScrollList? clip = null;
        // A first pass over the components, because the group alpha and the rectangle must be
        // known before anything is drawn, wherever they stand in the list. A group of 0.5 under a
        // parent of 0.5 gives 0.25, or 0.5 if it ignores parent groups.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is OpacityGroup g && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectTransform r) rt = r;
            else if (c is ScrollList s && s.Enabled) clip = s;
        }
        // Leaves out the whole subtree, not just this node. The limit is close to half a step of
        // 8-bit alpha (0.002 * 255 is about 0.5).
        if (alpha <= 0.002f) return;

        var world = t.LocalToWorldMatrix;
        if (hasDisplay) world = MathX.Mul(world, display);
        if (rt != null && rt.DisplayScale != 1f)
        {
            // Scales about the rectangle's centre as already displayed: move the centre to the
            // origin, scale, move back. With the centre at x 100 and a scale of 1.1, a point at x
            // 110 lands on 111. Appending the same step to the display matrix makes the children
            // grow about this centre too.
            var centre = MathX.Transform(new Vector3(rt.Rect.Center, 0f), world);
            var d = MathX.Mul(MathX.Mul(Matrix4x4.CreateTranslation(-centre), Matrix4x4.CreateScale(rt.DisplayScale, rt.DisplayScale, 1f)), Matrix4x4.CreateTranslation(centre));
            display = hasDisplay ? MathX.Mul(display, d) : d;
            hasDisplay = true;
            world = MathX.Mul(world, d);
        }

        if (rt != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !c.Enabled) continue;
                // Pictures and labels on one object paint in component order, so a later component
                // covers an earlier one.
                if (c is Picture p) DrawPicture(p, rt, world, alpha);
                else if (c is Label l) DrawLabel(l, rt, world, alpha);
            }
        }

        // The clip is pushed after the node's own picture and label, so it limits the children and
        // not the list's own background.
        bool clipped = clip != null && rt != null && PushClip(rt, world);
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) DrawNode(ch[i], alpha, display, hasDisplay);
        // Drawn after the children so that they cannot cover the ring, and before the pop, so the
        // clips still in force cut it as well.
        if (rt != null && ReferenceEquals(rt, _ringTarget)) DrawFocusRing(rt, world, alpha);
        if (clipped) PopClip();
    }

    // Two tones, dark round light, a little outside the control: it reads on the paper cards, the sky and
    // the board alike, whichever palette is on.
    private void DrawFocusRing(RectTransform rt, Matrix4x4 world, float alpha)
    {
        var style = _ring!;
        var r = rt.Rect;
        float px = PixelScale(world);
        if (px <= 0f) return;
        // Sizes are screen pixels whatever the canvas scale.
        float w = style.Width / px, gap = style.Gap / px;
        PushFrame(r, world);
        // Raylib draws a rounded outline outwards from the rectangle it is given.
        var inner = new Rectangle(-gap, -gap, r.Width + 2 * gap, r.Height + 2 * gap);
        var outer = new Rectangle(inner.X - w, inner.Y - w, inner.Width + 2 * w, inner.Height + 2 * w);
        float radius = style.CornerRadius / px + gap;
        DrawRectangleRoundedLinesEx(outer, Roundness(outer, radius + w), Segments((radius + w) * px), w, ToRl(style.Outer, alpha));
        DrawRectangleRoundedLinesEx(inner, Roundness(inner, radius), Segments(radius * px), w, ToRl(style.Inner, alpha));
        Rlgl.PopMatrix();
    }

    // ---- frames ----

    private void PushFrame(Rect r, Matrix4x4 world)
    {
        var toRect = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, r.XMin, r.YMax, 0, 1);
        var flip = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, _screenH, 0, 1);
        Rlgl.PushMatrix();
        // The interface is flat: raylib draws 2D at a depth near -1, so a z scale above 1 (a uniform scale
        // tween) would push the element out of the clip volume. Only x and y may scale.
        var m = toRect * world * flip;
        m.M13 = 0f; m.M23 = 0f; m.M31 = 0f; m.M32 = 0f; m.M33 = 1f; m.M43 = 0f;
        // Raylib-cs takes the matrix in raylib's own (column-vector) order.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
    }

    /// <summary>
    /// Screen pixels per local unit, taken as the length of the transformed x axis, so rotation
    /// does not change it: a row of (0, 2) still gives 2.
    /// </summary>
    private static float PixelScale(Matrix4x4 world) => MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);

    /// <summary>
    /// Clamps before the cast, and adds 0.5 so that truncation rounds to nearest: 0.5 becomes 128.
    /// </summary>
    private static RlColor ToRl(Color c, float alpha) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    // ---- pictures ----

    private void DrawPicture(Picture p, RectTransform rt, Matrix4x4 world, float alpha)
    {
        var r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var colour = ToRl(p.Color * p.Tint, alpha);
        // The border has its own colour, so a fully transparent fill must not end the method while
        // there is a border to draw.
        if (colour.A == 0 && p.BorderWidth <= 0f) return;
        var dr = p.DrawRect;
        // Converts to the frame's coordinates, measured down from the top edge: a draw rectangle
        // whose YMax is 10 below the element's starts at y 10.
        var rec = new Rectangle(dr.XMin - r.XMin, r.YMax - dr.YMax, dr.Width, dr.Height);
        PushFrame(r, world);
        float px = PixelScale(world);
        if (p.Texture is { } tex)
        {
            var gpu = _textures.Get(tex);
            var uv = p.UvRect;
            // The negative height makes raylib flip the source vertically.
            var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
            DrawTexturePro(gpu, src, rec, Vector2.Zero, 0f, colour);
        }
        else if (colour.A > 0)
        {
            DrawBox(rec, p.CornerRadius, px, colour);
        }
        if (p.BorderWidth > 0f)
        {
            float bw = p.BorderWidth;
            // Raylib adds the line thickness outside the given rectangle, so it is shrunk first
            // and the border's outer edge lands on the picture's edge. A 100 by 40 picture with a
            // border of 2 passes 96 by 36. A border that would leave no interior is not drawn.
            var inner = new Rectangle(rec.X + bw, rec.Y + bw, rec.Width - 2 * bw, rec.Height - 2 * bw);
            if (inner.Width > 0 && inner.Height > 0)
            {
                float radius = MathF.Max(0f, p.CornerRadius - bw);
                DrawRectangleRoundedLinesEx(inner, Roundness(inner, radius), Segments(radius * px), bw, ToRl(p.BorderColor, alpha));
            }
        }
        Rlgl.PopMatrix();
    }

    private static void DrawBox(Rectangle rec, float radius, float pixelScale, RlColor colour)
    {
        if (radius <= 0f) DrawRectangleRec(rec, colour);
        else DrawRectangleRounded(rec, Roundness(rec, radius), Segments(radius * pixelScale), colour);
    }

    /// <summary>
    /// Raylib wants roundness as a fraction of half the shorter side: radius 8 on a 100 by 32 box
    /// gives 16 / 32 = 0.5. Larger radii stop at 1.
    /// </summary>
    private static float Roundness(Rectangle rec, float radius)
    {
        float side = MathF.Min(rec.Width, rec.Height);
        return side <= 0f ? 0f : Math.Clamp(2f * radius / side, 0f, 1f);
    }

    /// <summary>
    /// Arc detail follows the on-screen radius: 20 pixels give 10 segments, with limits of 4 and
    /// 24.
    /// </summary>
    private static int Segments(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.5f), 4, 24);

    // ---- labels ----

    private void DrawLabel(Label label, RectTransform rt, Matrix4x4 world, float alpha)
    {
        if (label.Text.Length == 0) return;
        var font = UiFont.Get(label.Font);
        var layout = label.GetLayout(font);
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return;
        var baseColour = label.Color * label.Tint;
        float a = baseColour.A * alpha;
        if (a <= 0.002f) return;

        float size = layout.FontSize;
        float px = PixelScale(world);
        // Glyph cells are one size tall; centre them in their line.
        float dy = (layout.LineHeight - size) * 0.5f;
        var mat = label.FontSharedMaterial;
        var effect = mat?.Effect ?? TextEffect.Plain;

        PushFrame(rt.Rect, world);
        // Passes run from back to front: shadow, outline, faces. Material offsets and widths are
        // fractions of the font size, so an offset of 0.05 at size 20 moves the shadow 1 unit. A
        // dropped outline thickens its shadow to match the outlined glyphs.
        if (mat != null && effect is TextEffect.Shadow or TextEffect.DropOutline)
        {
            var off = new Vector2(mat.ShadowOffset.X, mat.ShadowOffset.Y) * size;
            var shade = ToRl(mat.ShadowColor, a);
            bool thick = effect == TextEffect.DropOutline;
            DrawGlyphPass(font, label, glyphs, size, px, dy, off, shade, thick ? mat.OutlineWidth * size : 0f);
        }
        if (mat != null && effect is TextEffect.Outline or TextEffect.DropOutline)
            DrawGlyphPass(font, label, glyphs, size, px, dy, Vector2.Zero, ToRl(mat.OutlineColor, a), mat.OutlineWidth * size);
        DrawFaces(font, label, glyphs, size, px, dy, baseColour, a);
        Rlgl.PopMatrix();
    }

    /// <summary>Eight directions round a glyph, for the outline passes of interface and world labels.</summary>
    internal static readonly Vector2[] Ring =
    [
        new(1, 0), new(0.7071f, 0.7071f), new(0, 1), new(-0.7071f, 0.7071f),
        new(-1, 0), new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f),
    ];

    private static void DrawGlyphPass(UiFont font, Label label, IReadOnlyList<PlacedGlyph> glyphs, float size, float px,
        float dy, Vector2 offset, RlColor colour, float ring)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            // Sprites get no shadow or outline; only DrawFaces draws them.
            if (g.IsSprite) continue;
            var at = new Vector2(g.X, g.Y + dy) + offset;
            if (ring <= 0f)
            {
                DrawOne(font, g, at, size, px, colour);
                continue;
            }
            for (int k = 0; k < Ring.Length; k++) DrawOne(font, g, at + Ring[k] * ring, size, px, colour);
        }
    }

    private static void DrawOne(UiFont font, in PlacedGlyph g, Vector2 at, float size, float px, RlColor colour)
    {
        font.DrawGlyph(g.Codepoint, at, size, px, colour);
        // Bold is a second copy shifted right by 3% of the size, 0.6 units at size 20.
        if (g.Bold) font.DrawGlyph(g.Codepoint, at + new Vector2(size * 0.03f, 0f), size, px, colour);
    }

    private void DrawFaces(UiFont font, Label label, IReadOnlyList<PlacedGlyph> glyphs, float size, float px, float dy, Color baseColour, float a)
    {
        // The label's own alpha is already inside a, so it is reset to 1 here; otherwise it would
        // be applied twice.
        var plain = ToRl(baseColour.WithAlpha(1f), a);
        var sheet = label.SpriteSheet;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var at = new Vector2(g.X, g.Y + dy);
            if (g.IsSprite)
            {
                // A sprite the sheet does not hold is skipped, and its space in the line stays
                // empty.
                if (sheet?.Get(g.Sprite) is not { } sprite) continue;
                var tex = _textures.Get(sprite.Texture);
                var uv = sprite.Uv;
                // The cell is 5% wider than the sprite, which is centred in it: a cell of 21 gives
                // a width of 20 with 0.5 on each side. White keeps the sprite's own colours, so
                // only the label's alpha affects it.
                float w = g.Width / 1.05f;
                var src = new Rectangle(uv.X * sprite.Texture.Width, uv.Y * sprite.Texture.Height,
                    uv.Width * sprite.Texture.Width, -uv.Height * sprite.Texture.Height);
                DrawTexturePro(tex, src, new Rectangle(at.X + (g.Width - w) * 0.5f, at.Y, w, size), Vector2.Zero, 0f, ToRl(Color.White, a));
                continue;
            }
            var colour = g.Color is { } tag ? ToRl(tag, a) : plain;
            DrawOne(font, g, at, size, px, colour);
        }
    }

    // ---- clipping ----

    private bool PushClip(RectTransform rt, Matrix4x4 world)
    {
        var r = rt.Rect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), world);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), world);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X);
        // The flip swaps top and bottom: world y from 100 to 300 on a screen 720 high becomes 420
        // to 620.
        float y0 = _screenH - MathF.Max(a.Y, b.Y), y1 = _screenH - MathF.Min(a.Y, b.Y);
        var rec = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        if (_clips.Count > 0)
        {
            var p = _clips[^1];
            float ix0 = MathF.Max(rec.X, p.X), iy0 = MathF.Max(rec.Y, p.Y);
            float ix1 = MathF.Min(rec.X + rec.Width, p.X + p.Width), iy1 = MathF.Min(rec.Y + rec.Height, p.Y + p.Height);
            // Clips that do not overlap would give a negative size, so it is held at zero and
            // nothing shows.
            rec = new Rectangle(ix0, iy0, MathF.Max(0, ix1 - ix0), MathF.Max(0, iy1 - iy0));
        }
        _clips.Add(rec);
        Scissor(rec);
        return true;
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        // Raylib keeps a single scissor rectangle, so leaving an inner list must set the outer one
        // again.
        if (_clips.Count > 0) Scissor(_clips[^1]);
        else EndScissorMode();
    }

    private static void Scissor(Rectangle r) =>
        BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
}
