/*
 * Builds the leave-match dialog: a veil over the screen and a card with the question, a note and
 * two buttons, wired to the LeaveMatchUi that Build creates first. The close button and the stay
 * button share one handler, so both mean staying.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The question Escape asks in a match: leave it, or stay.</summary>
public static class LeaveMatchTemplate
{
    private static readonly Vector2 CardSize = new(820f, 420f);

    internal static GameObject Build(Transform? parent)
    {
        var dialog = Screen<LeaveMatchUi>(parent, ScreenTable.LeaveMatch);
        var root = dialog.Transform;
        Veil(root);
        var card = Card(root, "Card", Centre, CardSize, Vector2.Zero).Transform;
        var title = LocText(card, "Title", "Gameplay.LeaveQuestion", 58f, Ink, bold: true);
        title.RectTransform.Place(Top, new Vector2(CardSize.X - 140f, 120f), new Vector2(0f, -50f));
        title.Wrap = true;
        title.AutoSize = true;
        title.FontSizeMax = 58f;
        title.FontSizeMin = 30f;
        CloseButton(card, dialog._OnStayPressed);
        // Starts empty and goes to the dialog as lossNote, so its text comes from outside this
        // builder.
        var note = Text(card, "LossNote", "", 38f, Stop, bold: true);
        note.RectTransform.Place(Top, new Vector2(CardSize.X - 100f, 56f), new Vector2(0f, -176f));
        note.AutoSize = true;
        note.FontSizeMax = 38f;
        note.FontSizeMin = 22f;
        note.Wrap = false;
        dialog.lossNote = note;

        // At 320 wide and 180 either side of the middle, the two buttons stand 40 apart.
        var size = new Vector2(320f, 130f);
        CaptionButton(card, LeaveMatchUi.STAY_BUTTON, Bottom, size, new Vector2(-180f, 44f), Muted, MutedBase, dialog._OnStayPressed, "Generic.Cancel", 46f);
        CaptionButton(card, LeaveMatchUi.LEAVE_BUTTON, Bottom, size, new Vector2(180f, 44f), Stop, StopBase, dialog._OnLeavePressed, "Gameplay.Leave", 50f);
        return dialog.GameObject;
    }
}
