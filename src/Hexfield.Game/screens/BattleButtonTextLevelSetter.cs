/*
 * Writes the localized battle word above the current level number, on waking and on each language
 * change while enabled.
 */
using System.Globalization;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>Writes the battle button's two-line caption: the word for battle, then the next level's number.</summary>
public sealed class BattleButtonTextLevelSetter : Component
{
    public const string BATTLE_ID = "Generic.Battle";
    public const string LEVEL_FORMAT = "00";

    public Label? label;

    protected override void Awake() => RefreshText();

    protected override void OnEnable() => LocManager.LanguageChanged += RefreshText;
    /// <summary>
    /// Unsubscribing on disable keeps the event from calling a disabled button and pairs with
    /// OnEnable, so re-enabling never subscribes twice.
    /// </summary>
    protected override void OnDisable() => LocManager.LanguageChanged -= RefreshText;

    public void RefreshText()
    {
        if (label == null) return;
        LocManager.UpdateText(label);
        // Without a GameManager the caption shows 01.
        int level = GameManager.Instance?.GetCurrentLevelIndex() ?? 1;
        label.Text = LocManager.Get(BATTLE_ID) + "\n" + level.ToString(LEVEL_FORMAT, CultureInfo.InvariantCulture);
    }
}
