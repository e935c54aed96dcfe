/*
 * Builds the how-to-play dialog and wires it to its TutorialUi. Build lays out the card from top
 * to bottom and calls LessonBoard for the small board, its pointing hand and the page dots.
 * LessonBoard only creates the pieces and stores them, with their colours and positions, in a
 * TutorialLesson; playing the lesson is left to that component. The lesson must exist before
 * AidsContent.AddToTutorial, which receives it.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>
/// The how-to-play dialog: a dark card (so the coloured words stand out), a small board that acts out the
/// page's lesson with the pointing hand, dots for the four pages, the page's text and the OK button.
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
        // Reaches 4 units past the card at each side and, being 12 lower, 16 below its bottom
        // edge.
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

        var lesson = LessonBoard(t, tutorial);

        var text = Text(t, "TutorialText", "", 42f, Color.White);
        // The card's parts are stacked by fixed distances from its top: board 118 to 302, dots 318
        // to 334, text 342 to 548, button 570 to 680. Making one taller means moving those below
        // it, or CardSize.
        text.RectTransform.Place(Top, new Vector2(CardSize.X - 100f, 206f), new Vector2(0f, -342f));
        text.LineSpacing = 1.1f;
        text.AutoSize = true;
        text.FontSizeMax = 42f;
        text.FontSizeMin = 24f;
        // Left empty here; the dialog writes the page's words through this reference, and they
        // shrink from 42 to 24 to fit.
        tutorial.tutorialText = text;

        AidsContent.AddToTutorial(tutorial, lesson);

        CaptionButton(t, TutorialUi.OK_BUTTON, Bottom, new Vector2(300f, 110f), new Vector2(0f, 40f), Go, GoBase,
            tutorial.OnOkButtonClicked, "Generic.Ok", 50f);
        return tutorial.GameObject;
    }

    private const int Columns = 7, Rows = 3;
    private const float CellSize = 70f;
    /// <summary>
    /// Distance between neighbouring cells across and down. It is smaller than CellSize, so the
    /// square boxes of the hexagon pictures overlap.
    /// </summary>
    private static readonly Vector2 Step = new(61f, 57f);

    /// <summary>The lesson board: seven by three cells, each with its move marker and its piece's emblem.</summary>
    private static TutorialLesson LessonBoard(Transform card, TutorialUi tutorial)
    {
        var board = new GameObject("LessonBoard", card).AddComponent<RectTransform>();
        // The extra half step makes room for the shifted middle row: 7 * 61 + 30.5 = 457.5 wide,
        // and 2 * 57 + 70 = 184 high.
        board.Place(Top, new Vector2(Columns * Step.X + Step.X * 0.5f, (Rows - 1) * Step.Y + CellSize), new Vector2(0f, -118f));
        var lesson = board.GameObject.AddComponent<TutorialLesson>();
        lesson.tutorial = tutorial;
        lesson.columns = Columns;
        lesson.rows = Rows;
        int n = Columns * Rows;
        lesson.cells = new Picture?[n];
        lesson.marks = new Picture?[n];
        lesson.emblems = new Picture?[n];
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                // Row by row from the top left, the same index for all three arrays: column 2 of
                // row 1 is 1 * 7 + 2 = 9.
                int i = r * Columns + c;
                // Odd rows shift right by half a step, and the -0.25 shares that shift between
                // both sides so the board stays centred. Column 0 of row 0 lands at (0 - 3 - 0.25)
                // * 61 = -198.25, column 6 of row 1 at (6 - 3 + 0.5 - 0.25) * 61 = 198.25. Row 0
                // is the top one, at y = 57.
                var at = new Vector2((c - (Columns - 1) * 0.5f + (r % 2 == 1 ? 0.5f : 0f) - 0.25f) * Step.X, ((Rows - 1) * 0.5f - r) * Step.Y);
                var cell = Icon(board.Transform, $"Cell{c}_{r}", Icons.Hexagon, Palette.Cell, Centre, new Vector2(CellSize, CellSize), at);
                cell.RectTransform.Pivot = Centre;
                // Marker and emblem are children of their cell, so they move with it; both start
                // hidden.
                var mark = Icon(cell.Transform, "Mark", Icons.Hexagon, Palette.CloneMarker, Centre, new Vector2(CellSize * 0.6f, CellSize * 0.6f), Vector2.Zero);
                mark.RectTransform.Pivot = Centre;
                mark.GameObject.SetActive(false);
                var emblem = Icon(cell.Transform, "Emblem", Icons.Emblem(EmblemArt.Shape.Star), Color.Black, Centre,
                    new Vector2(CellSize * 0.42f, CellSize * 0.42f), Vector2.Zero);
                emblem.RectTransform.Pivot = Centre;
                emblem.GameObject.SetActive(false);
                (lesson.cells[i], lesson.marks[i], lesson.emblems[i]) = (cell, mark, emblem);
            }
        }
        lesson.playerEmblem = Icons.Emblem(EmblemArt.ShapeOf(1));
        lesson.enemyEmblem = Icons.Emblem(EmblemArt.ShapeOf(2));
        lesson.empty = Palette.Cell;
        lesson.player = Color.FromHex("#e6d92e");
        lesson.enemy = Palette.Team2;
        lesson.clone = Palette.CloneMarker;
        lesson.jump = Palette.JumpMarker;

        // The root is what the lesson holds as its hand, while the tilt sits on the child picture.
        // The root itself stays unrotated, so offsets such as the fingertip are in the board's
        // directions.
        var handRoot = new GameObject("Hand", board.Transform);
        handRoot.AddComponent<RectTransform>().Place(Centre, new Vector2(80f, 80f), Vector2.Zero, pivot: Centre);
        var hand = Icon(handRoot.Transform, "HandPicture", Icons.Hand, Color.FromHex("#ffe0c2"), Centre, new Vector2(80f, 80f), Vector2.Zero);
        hand.Transform.LocalRotation = MathX.FromEuler(0f, 0f, 18f);
        handRoot.AddComponent<TutorialHand>();
        lesson.hand = handRoot.GetComponent<RectTransform>();
        // The tip of the raised finger, from the picture's centre, after its tilt.
        lesson.fingertip = new Vector2(-16f, 44f);
        // Just right of the board, 3.5 * 61 + 20 = 233.5 from its centre, and level with the
        // bottom row at y = -57.
        lesson.handRest = new Vector2(Columns * 0.5f * Step.X + 20f, -Step.Y);

        lesson.dots = new Picture?[4];
        for (int i = 0; i < 4; i++)
        {
            var dot = Panel(card, "PageDot" + (i + 1), Color.White, 8f);
            dot.RaycastTarget = false;
            // Centred in a row 30 apart: x is -45, -15, 15 and 45. The dots belong to the card,
            // not the board, so y counts from the card's top.
            dot.RectTransform.Place(Top, new Vector2(16f, 16f), new Vector2((i - 1.5f) * 30f, -318f));
            lesson.dots[i] = dot;
        }
        return lesson;
    }
}
