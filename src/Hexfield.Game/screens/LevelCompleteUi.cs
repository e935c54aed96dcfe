namespace Hexfield.Game;

/// <summary>End-of-match panel (filled in by the screens issue).</summary>
public sealed class LevelCompleteUi : BaseScreenUi
{
}
