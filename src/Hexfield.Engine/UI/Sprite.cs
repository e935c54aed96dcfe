namespace Hexfield.Engine;

/// <summary>A part of a texture: its uv rectangle (0..1, from the bottom-left corner).</summary>
public sealed class Sprite(Texture texture, Rect uv, string name = "Sprite")
{
    public string Name { get; set; } = name;
    public Texture Texture { get; } = texture;
    public Rect Uv { get; } = uv;

    public Sprite(Texture texture, string name = "Sprite") : this(texture, Rect.Unit, name) { }

    /// <summary>Width over height, in pixels.</summary>
    public float Aspect => Uv.Height <= 0f ? 1f : Uv.Width * Texture.Width / (Uv.Height * Texture.Height);
}

/// <summary>The inline pictures a label shows for "&lt;sprite=N&gt;".</summary>
public sealed class SpriteSheet
{
    public string Name { get; set; } = "Sprites";
    public List<Sprite> Sprites { get; } = new();

    public SpriteSheet(string name = "Sprites", params Sprite[] sprites)
    {
        Name = name;
        Sprites.AddRange(sprites);
    }

    public Sprite? Get(int index) => (uint)index < (uint)Sprites.Count ? Sprites[index] : null;
}
