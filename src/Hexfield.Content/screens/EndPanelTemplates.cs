using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>
/// The victory and defeat panels. They sit in the lower part of the screen so the results' piece stacks stay
/// in view above them; a light veil keeps presses off the scene behind.
/// </summary>
public static class EndPanelTemplates
{
    private const float CardHeight = 360f, CardLift = 28f, MiddleStarHeight = 84f, MiddleStarSize = 84f;
    private static readonly Vector2 CardSize = new(820f, CardHeight);

    /// <summary>How far up from the foot of the screen the panel reaches, its stars included, in interface units.</summary>
    public const float Reach = CardLift + CardHeight + MiddleStarHeight + MiddleStarSize * 1.12f * 0.5f;

    public static GameObject BuildVictory(Transform? parent)
    {
        var panel = Screen<LevelCompleteUi>(parent, ScreenTable.LevelComplete);
        ConfettiBurst? burst = null;
        var (card, message, coins) = BuildCard(panel.Transform, Team1, Color.FromHex("#c99a12"), "Results.Victory", LevelCompleteUi.MESSAGE_TEXT,
            panel._OnContinuePressed, underCard: root =>
            {
                // Behind the card, over the veil: the strips fly around the panel and never hide its text.
                var confetti = new GameObject("Confetti", root);
                confetti.AddComponent<RectTransform>().Stretch();
                burst = confetti.AddComponent<ConfettiBurst>();
                burst.colors = [Team1, Team2, Team3, Team4, Team5, Team6, Color.White];
            });
        panel.confetti = burst;
        panel.messageText = message;
        panel.coinsText = coins;

        Stars(card, Team1, Color.FromHex("#c99a12"), tilt: 14f, popIn: true);
        return panel.GameObject;
    }

    public static GameObject BuildDefeat(Transform? parent)
    {
        var panel = Screen<GameOverUi>(parent, ScreenTable.GameOver);
        var (card, message, coins) = BuildCard(panel.Transform, Muted, MutedBase, "Results.Defeat", GameOverUi.MESSAGE_TEXT,
            panel._OnContinuePressed, retry: panel._OnRetryPressed);
        panel.messageText = message;
        panel.coinsText = coins;
        // The same three stars, unearned: grey and hanging the other way.
        Stars(card, Color.FromHex("#b9bdcb"), MutedBase, tilt: -10f);
        return panel.GameObject;
    }

    /// <summary>
    /// Three small stars perched on the ribbon's top edge, the middle one higher and larger, the outer ones
    /// tilted outwards: kept low so the stacks' feet stay clear above them.
    /// </summary>
    private static void Stars(Transform card, Color fill, Color rimColor, float tilt, bool popIn = false)
    {
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? MiddleStarSize : 64f;
            var star = Icon(card, "Star", Icons.Star, fill, Top, new Vector2(size, size), new Vector2(i * 215f, i == 0 ? MiddleStarHeight : 58f));
            star.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            star.Transform.LocalRotation = MathX.FromEuler(0f, 0f, -i * tilt);
            var rim = Icon(star.Transform, "StarRim", Icons.Star, rimColor, Centre, new Vector2(size, size) * 1.12f, Vector2.Zero);
            rim.Transform.SetAsFirstSibling();
            if (popIn) star.GameObject.AddComponent<PopIn>().delay = 0.15f * (i + 2);
        }
    }

    private static (Transform Card, Label Message, Label Coins) BuildCard(Transform root, Color ribbonColor, Color ribbonEdge,
        string titleId, string messageId, Action onContinue, Action<Transform>? underCard = null, Action? retry = null)
    {
        Veil(root, new Color(0.06f, 0.08f, 0.16f, 0.3f));
        underCard?.Invoke(root);
        var card = Card(root, "Card", Bottom, CardSize, new Vector2(0f, CardLift));

        var ribbon = Panel(card.Transform, "Ribbon", ribbonColor, 50f);
        ribbon.BorderWidth = 6f;
        ribbon.BorderColor = ribbonEdge;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.Place(Top, new Vector2(560f, 104f), new Vector2(0f, 52f), pivot: new Vector2(0.5f, 1f));
        var title = LocText(ribbon.Transform, "Title", titleId, 64f, Color.White, bold: true);
        title.FontSharedMaterial = ScreenFonts.Outline;
        title.RectTransform.Stretch(20f, 4f, 20f, 4f);
        title.AutoSize = true;
        title.FontSizeMax = 64f;
        title.FontSizeMin = 30f;
        title.Wrap = false;

        var message = LocText(card.Transform, "Message", messageId, 46f, Ink);
        message.RectTransform.Place(Top, new Vector2(CardSize.X - 80f, 80f), new Vector2(0f, -62f));
        message.AutoSize = true;
        message.FontSizeMax = 46f;
        message.FontSizeMin = 24f;

        var coins = Text(card.Transform, "Coins", "", 44f, Color.FromHex("#b37a00"), bold: true);
        coins.SpriteSheet = CoinArt.Sprites;
        coins.RectTransform.Place(Top, new Vector2(CardSize.X - 200f, 56f), new Vector2(0f, -146f));
        coins.Wrap = false;

        var size = new Vector2(400f, 110f);
        if (retry == null)
            CaptionButton(card.Transform, LevelCompleteUi.CONTINUE_BUTTON, Bottom, size, new Vector2(0f, 30f), Go, GoBase, onContinue, "Generic.Continue", 50f);
        else
        {
            // Continue stays the main button (Enter presses it); retry beside it plays the level again.
            CaptionButton(card.Transform, GameOverUi.RETRY_BUTTON, Bottom, new Vector2(340f, 110f), new Vector2(-195f, 30f), Calm, CalmBase, retry, "Results.Retry", 50f);
            CaptionButton(card.Transform, LevelCompleteUi.CONTINUE_BUTTON, Bottom, new Vector2(340f, 110f), new Vector2(195f, 30f), Go, GoBase, onContinue, "Generic.Continue", 50f);
        }
        return (card.Transform, message, coins);
    }
}
