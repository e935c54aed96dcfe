using System.Globalization;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>What both end panels say below their title: what the match paid, or that it was only a test.</summary>
public static class EndPanelText
{
    public const string COINS_TEXT = "Results.CoinsAwarded";
    public const string TEST_TEXT = "Results.TestMessage";
    public const string COIN_SPRITE_TAG = "<sprite=0>";

    public static void Fill(Label? coins, Label? message, string messageId)
    {
        var gm = GameManager.Instance;
        bool test = gm?.pregameData.isTest ?? false;
        if (message != null)
        {
            LocManager.UpdateText(message);
            message.Text = LocManager.Get(test ? TEST_TEXT : messageId);
        }
        if (coins == null) return;
        int paid = gm?.postgameData.coinsAwarded ?? 0;
        coins.GameObject.SetActive(!test && paid > 0);
        LocManager.UpdateText(coins);
        coins.Text = COIN_SPRITE_TAG + " " + Format(LocManager.Get(COINS_TEXT), paid);
    }

    // A table text that is not a valid format still shows, rather than failing the panel.
    private static string Format(string format, int amount)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, amount);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
