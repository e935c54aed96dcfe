using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The how-to-play dialog's coloured words and its lesson board (the player's pieces, an enemy's, the clone and
/// jump markers) in the colours of the palette in use, so they match the board. What the dialog was built with is the
/// standard set; the colour-blind set is given here, with the wording that names its colours. Applied on every
/// switch; an open page takes the new words at the next page.
/// </summary>
public sealed class TutorialColours : Component
{
    /// <summary>The ending of the ids of the pages' colour-blind wording (the jump cell is violet there, not orange).</summary>
    public const string COLOR_BLIND_TEXTS = ".ColorBlind";

    public TutorialUi? tutorial;
    public TutorialLesson? lesson;
    public Color colorBlindPlayer, colorBlindEnemy, colorBlindClone, colorBlindJump;

    private (string yellow, string green, string orange, Color player, Color enemy, Color clone, Color jump)? _standard;
    private TeamPalette? _palette;

    protected override void OnEnable()
    {
        _standard ??= (tutorial?.yellow ?? "", tutorial?.green ?? "", tutorial?.orange ?? "",
            lesson?.player ?? Color.White, lesson?.enemy ?? Color.White, lesson?.clone ?? Color.White, lesson?.jump ?? Color.White);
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
        if (lesson == null) return;
        lesson.player = on ? colorBlindPlayer : s.player;
        lesson.enemy = on ? colorBlindEnemy : s.enemy;
        lesson.clone = on ? colorBlindClone : s.clone;
        lesson.jump = on ? colorBlindJump : s.jump;
    }

    private static string Tag(Color c) => $"<color={c.ToHex()}>";
}
