using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>The game's colours: one per team, matching the in-match banner, and the board's own.</summary>
public static class Palette
{
    public static readonly Color NoTeam = Color.FromHex("#c9ced6");
    public static readonly Color Team1 = Color.FromHex("#f7c531"); // the player: yellow
    public static readonly Color Team2 = Color.FromHex("#e5484d"); // red
    public static readonly Color Team3 = Color.FromHex("#3e7be0"); // blue
    public static readonly Color Team4 = Color.FromHex("#3fb96a"); // green
    public static readonly Color Team5 = Color.FromHex("#9b5de5"); // purple
    public static readonly Color Team6 = Color.FromHex("#f28c28"); // orange

    public static readonly Color Cell = Color.FromHex("#eef1e6");
    public static readonly Color CellSide = Color.FromHex("#b9c4a8");
    public static readonly Color Eye = Color.FromHex("#2b2b33");
    public static readonly Color EyeShine = Color.FromHex("#ffffff");
    public static readonly Color Cheek = Color.FromHex("#f4a3a8");
    // The move markers, in the colours the how-to-play pages name: green for a clone, orange for a jump.
    public static readonly Color CloneMarker = Color.FromHex("#64eb34");
    public static readonly Color JumpMarker = Color.FromHex("#ffab0f");

    public static Color Of(int team) => team switch
    {
        1 => Team1,
        2 => Team2,
        3 => Team3,
        4 => Team4,
        5 => Team5,
        6 => Team6,
        _ => NoTeam,
    };

    /// <summary>A lighter tint of a colour (towards white by t).</summary>
    public static Color Light(Color c, float t) => Color.Lerp(c, Color.White, t);

    /// <summary>A darker shade of a colour (towards black by t).</summary>
    public static Color Dark(Color c, float t) => Color.Lerp(c, Color.Black, t) with { A = c.A };
}
