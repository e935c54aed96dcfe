using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using Item = Hexfield.Game.CustomizationManager.CustomizationItem;

namespace Hexfield.Content;

/// <summary>
/// The wearable patterns of the item catalogue, in display order. Each names its shared material and how fast
/// the texture drifts; "default" is the plain look every player starts with.
/// </summary>
public static class CustomizationCatalogue
{
    public const string TEMPLATE_NAME = "CustomizationManager";
    private const string MATERIAL_PATH = "Customization/Materials/";

    private static readonly (string id, float x, float y)[] Authored =
    [
        ("default", 0f, 0f),
        ("stripes", 0.10f, 0f),
        ("checker", 0.05f, 0.05f),
        ("dots", 0f, 0.08f),
        ("waves", 0.20f, 0f),
        ("ocean", 0.06f, 0.02f),
        ("lava", 0f, -0.04f),
        ("forest", 0.02f, 0.02f),
        ("sunset", 0f, 0.12f),
        ("aurora", -0.15f, 0.05f),
        ("candy", 0.25f, 0.25f),
        ("marble", 0.01f, 0f),
        ("galaxy", -0.03f, -0.03f),
    ];

    /// <summary>A fresh copy of the catalogue (entries carry their ownership, so each manager gets its own).</summary>
    public static Item[] Items() =>
        Array.ConvertAll(Authored, a => new Item
        {
            id = a.id,
            material = MATERIAL_PATH + a.id,
            materialOffsetSpeed = new Vector2(a.x, a.y),
        });

    /// <summary>An object carrying the manager with the authored catalogue.</summary>
    public static Template Template() => new(TEMPLATE_NAME, parent =>
    {
        var go = new GameObject(TEMPLATE_NAME, parent);
        go.AddComponent<CustomizationManager>().items = Items();
        return go;
    });
}
