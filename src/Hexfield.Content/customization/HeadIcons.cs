using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>
/// The list icon of each head: the player's figure wearing it, drawn from the models themselves, a little
/// turned so the ears and snout read. Drawn once per run and shared.
/// </summary>
public static class HeadIcons
{
    public const int SIZE = 192;

    private static readonly Dictionary<string, Texture> Cache = new();
    private static readonly PortraitStyle Style = new() { Yaw = -18f, Pitch = 8f, Padding = 0.07f, OutlineWidth = 3f };

    public static Texture Of(string headId)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(headId, out var icon)) return icon;
            var body = CharacterArt.Body(Palette.Team1);
            var head = HeadModels.Build(headId);
            icon = MeshPortrait.Render(
                [new MeshPart(body, Matrix4x4.Identity, Color.White), new MeshPart(head, Matrix4x4.CreateTranslation(CharacterArt.BodyCentre), Color.White)],
                SIZE, SIZE, Style, "HeadIcon_" + headId);
            Cache[headId] = icon;
            return icon;
        }
    }
}
