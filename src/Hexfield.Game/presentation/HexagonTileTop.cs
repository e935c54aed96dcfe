using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>The coloured piece standing on a held cell. (Its bounce and burst come with the tile looks.)</summary>
public sealed class HexagonTileTop : Component
{
    public Renderer? rend;
    public Renderer? particleRend;
    public ParticleBurst? particle;

    public Color MainColor { get; private set; } = Color.White;

    public void SetMaterial(Material? m)
    {
        if (rend != null) rend.SharedMaterial = m;
        if (particleRend != null) particleRend.SharedMaterial = m;
        MainColor = m?.Color ?? Color.White;
    }

    public void DOBounce() { }

    public void PlayParticle() { }
}
