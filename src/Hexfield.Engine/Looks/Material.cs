using System.Numerics;

namespace Hexfield.Engine;

/// <summary>How a surface responds to light.</summary>
public enum Shading
{
    /// <summary>The directional light (half-Lambert) plus ambient.</summary>
    Lit,
    /// <summary>The colour as it is.</summary>
    Unlit,
    /// <summary>Lit, blended from <c>_Color2</c> at the bottom to <c>_Color</c> at the top of the uv range;
    /// "_Position" moves the blend and "_Spread" widens it.</summary>
    Gradient,
}

/// <summary>
/// A look shared by many renderers: a main colour, an optional texture with offset and scale, and named
/// float, colour and texture-offset properties ("_Position", "_MainTex" …). Change a shared material and
/// every renderer using it changes; <see cref="Renderer.Material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Vector2> _offsets = new();
    private readonly Dictionary<string, Vector2> _scales = new();

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Shading Shading { get; set; } = Shading.Lit;
    public Texture? MainTexture { get; set; }
    /// <summary>Drawn after opaque surfaces with alpha blending.</summary>
    public bool Transparent { get; set; }

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color, Shading shading = Shading.Lit) : this(name)
    {
        Color = color;
        Shading = shading;
    }

    /// <summary>A copy with every property of the source.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Shading = source.Shading;
        MainTexture = source.MainTexture;
        Transparent = source.Transparent;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in source._scales) _scales[kv.Key] = kv.Value;
    }

    public bool HasProperty(string name) =>
        name == ColorProperty || name == MainTex || _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => _floats[name] = value;

    public Color GetColor(string name) => name == ColorProperty ? Color : _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else _colors[name] = value;
    }

    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var v) ? v : Vector2.One;
    public void SetTextureScale(string name, Vector2 scale) => _scales[name] = scale;

    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTex); set => SetTextureScale(MainTex, value); }

    public override string ToString() => Name;
}
