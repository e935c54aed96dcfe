using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The how-to-play dialog's coloured words and its three pictures (the player's piece, a clone cell, a jump
/// cell) in the colours of the palette in use, so they match the board. What the dialog was built with is the
/// standard set; the colour-blind set is given here, with the wording that names its colours. Applied on every
/// switch; an open page takes the new words at the next page.
/// </summary>
public sealed class TutorialColours : Component
{
    /// <summary>The ending of the ids of the pages' colour-blind wording (the jump cell is violet there, not orange).</summary>
    public const string COLOR_BLIND_TEXTS = ".ColorBlind";

    public TutorialUi? tutorial;
    public Picture? playerSwatch, cloneSwatch, jumpSwatch;
    public Color colorBlindPlayer, colorBlindClone, colorBlindJump;

    private (string yellow, string green, string orange, Color player, Color clone, Color jump)? _standard;
    private TeamPalette? _palette;

    protected override void OnEnable()
    {
        _standard ??= (tutorial?.yellow ?? "", tutorial?.green ?? "", tutorial?.orange ?? "",
            playerSwatch?.Color ?? Color.White, cloneSwatch?.Color ?? Color.White, jumpSwatch?.Color ?? Color.White);
        _palette = TeamPalette.Current;
        if (_palette != null) _palette.Changed += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_palette != null) _palette.Changed -= Apply;
        _palette = null;
    }

    private void Apply()
    {
        if (_standard is not { } s) return;
        bool on = _palette?.IsColorBlind ?? false;
        if (tutorial != null)
        {
            tutorial.yellow = on ? Tag(colorBlindPlayer) : s.yellow;
            tutorial.green = on ? Tag(colorBlindClone) : s.green;
            tutorial.orange = on ? Tag(colorBlindJump) : s.orange;
            tutorial.textVariant = on ? COLOR_BLIND_TEXTS : "";
        }
        if (playerSwatch != null) playerSwatch.Color = on ? colorBlindPlayer : s.player;
        if (cloneSwatch != null) cloneSwatch.Color = on ? colorBlindClone : s.clone;
        if (jumpSwatch != null) jumpSwatch.Color = on ? colorBlindJump : s.jump;
    }

    private static string Tag(Color c) => $"<color={c.ToHex()}>";
}
