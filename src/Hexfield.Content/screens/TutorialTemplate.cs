using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>
/// The how-to-play dialog: a dark card (so the coloured words stand out), a small picture of a piece, a clone
/// cell and a jump cell with the pointing hand, the page's text and the OK button.
/// </summary>
public static class TutorialTemplate
{
    private static readonly Vector2 CardSize = new(940f, 720f);
    public static readonly Color Night = Color.FromHex("#283052");

    public static GameObject Build(Transform? parent)
    {
        var tutorial = Screen<TutorialUi>(parent, ScreenTable.Tutorial);
        var root = tutorial.Transform;
        Veil(root);
        var shadow = Panel(root, "CardShadow", new Color(0f, 0f, 0f, 0.3f), PanelRadius + 4f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Place(Centre, CardSize + new Vector2(8f, 8f), new Vector2(0f, -12f));
        var card = Panel(root, "Card", Night);
        card.BorderWidth = 5f;
        card.BorderColor = Color.FromHex("#4a5588");
        card.RectTransform.Place(Centre, CardSize, Vector2.Zero);
        var t = card.Transform;

        var title = LocText(t, "Title", "Tutorial.Title", 58f, Color.White, bold: true);
        title.RectTransform.Place(Top, new Vector2(700f, 96f), new Vector2(0f, -26f));
        CloseButton(t, tutorial._OnClosePressed);

        // A piece, the cell it clones to and the cell it jumps to, in the colours the text names.
        var strip = new GameObject("Picture", t).AddComponent<RectTransform>();
        strip.Place(Top, new Vector2(600f, 150f), new Vector2(0f, -130f));
        // Centred on their anchors, so the three stand evenly spaced.
        var piece = Icon(strip.Transform, "Piece", Icons.Hexagon, Color.FromHex("#e6d92e"), new Vector2(0.18f, 0.5f), new Vector2(130f, 130f), Vector2.Zero);
        var clone = Icon(strip.Transform, "CloneCell", Icons.Hexagon, Color.FromHex("#64eb34"), new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), Vector2.Zero);
        var jump = Icon(strip.Transform, "JumpCell", Icons.Hexagon, Color.FromHex("#ffab0f"), new Vector2(0.82f, 0.5f), new Vector2(110f, 110f), Vector2.Zero);
        piece.RectTransform.Pivot = clone.RectTransform.Pivot = jump.RectTransform.Pivot = Centre;
        var handRoot = new GameObject("Hand", strip.Transform);
        handRoot.AddComponent<RectTransform>().Place(new Vector2(0.18f, 0.5f), new Vector2(96f, 96f), new Vector2(8f, -62f), pivot: new Vector2(0.5f, 0.5f));
        var hand = Icon(handRoot.Transform, "HandPicture", Icons.Hand, Color.FromHex("#ffe0c2"), Centre, new Vector2(96f, 96f), Vector2.Zero);
        hand.Transform.LocalRotation = MathX.FromEuler(0f, 0f, 18f);
        handRoot.AddComponent<TutorialHand>();

        var text = Text(t, "TutorialText", "", 42f, Color.White);
        text.RectTransform.Place(Top, new Vector2(CardSize.X - 100f, 250f), new Vector2(0f, -300f));
        text.LineSpacing = 1.1f;
        text.AutoSize = true;
        text.FontSizeMax = 42f;
        text.FontSizeMin = 24f;
        tutorial.tutorialText = text;

        AidsContent.AddToTutorial(tutorial, piece, clone, jump);

        CaptionButton(t, TutorialUi.OK_BUTTON, Bottom, new Vector2(300f, 110f), new Vector2(0f, 40f), Go, GoBase,
            tutorial.OnOkButtonClicked, "Generic.Ok", 50f);
        return tutorial.GameObject;
    }
}
