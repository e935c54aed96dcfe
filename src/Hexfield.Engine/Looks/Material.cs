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

    private Color _color = Color.White;
    private Shading _shading = Shading.Lit;
    private Texture? _mainTexture;
    private bool _transparent;

    public string Name { get; set; }
    public Color Color { get => _color; set { if (_color != value) { _color = value; Version++; } } }
    public Shading Shading { get => _shading; set { if (_shading != value) { _shading = value; Version++; } } }
    public Texture? MainTexture { get => _mainTexture; set { if (_mainTexture != value) { _mainTexture = value; Version++; } } }
    /// <summary>Drawn after opaque surfaces with alpha blending.</summary>
    public bool Transparent { get => _transparent; set { if (_transparent != value) { _transparent = value; Version++; } } }

    /// <summary>Counts every change of how it looks, so the backend can tell a still picture from a moving one.</summary>
    public int Version { get; private set; }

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
    public void SetFloat(string name, float value) => Put(_floats, name, value);

    public Color GetColor(string name) => name == ColorProperty ? Color : _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else Put(_colors, name, value);
    }

    private void Put<T>(Dictionary<string, T> map, string name, T value) where T : IEquatable<T>
    {
        if (map.TryGetValue(name, out var old) && old.Equals(value)) return;
        map[name] = value;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var v) ? v : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset) => Put(_offsets, name, offset);
    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var v) ? v : Vector2.One;
    public void SetTextureScale(string name, Vector2 scale) => Put(_scales, name, scale);

    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTex); set => SetTextureOffset(MainTex, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTex); set => SetTextureScale(MainTex, value); }

    public override string ToString() => Name;
}
