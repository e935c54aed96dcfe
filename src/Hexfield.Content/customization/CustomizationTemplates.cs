/*
 * Builds the interface of the customization screen in code. Screen lays out the back button and
 * the card with its ribbon, scroll list and hint, then hands CustomizationUi the Cell template and
 * the grid's transform; the grid itself is left empty. Cell is a factory that makes one head cell,
 * wires its button and passes the parts to AvatarCell with the state marks hidden. Span and
 * Padlock are layout helpers for these two. Objects made later under the same parent lie over
 * earlier ones, so the order of creation matters.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>
/// The customization screen: a back button in the top-left corner and, on the right, a card with the title,
/// a scrolling grid of head cells and the hint; and the head cell itself.
/// </summary>
public static class CustomizationTemplates
{
    public const string CELL_TEMPLATE = "UI/AvatarCell";
    public static readonly Vector2 CellSize = new(210f, 236f);

    public static void Register(TemplateRegistry assets) => assets.Register(Cell);

    internal static GameObject Screen(Transform? parent)
    {
        var ui = Screen<CustomizationUi>(parent, ScreenTable.Customization);
        var root = ui.Transform;

        // Named as the screen's close button, so Escape goes back too.
        CaptionButton(root, GameUi.CLOSE_BUTTON, TopLeft, new Vector2(260f, 112f), new Vector2(36f, -32f),
            Calm, CalmBase, ui._OnBackPressed, "Generic.Back", 44f);

        var shadow = Panel(root, "CardShadow", new Color(0f, 0f, 0f, 0.2f), PanelRadius + 4f);
        shadow.RaycastTarget = false;
        // An inset of -4 makes the shadow 4 units larger than the card on each side, and the drop
        // of -12 lowers it. It is made before the card so that it lies behind.
        Span(shadow.RectTransform, 0.5f, -4f, -12f);
        var card = Panel(root, "Card", Paper);
        card.BorderWidth = 4f;
        card.BorderColor = PaperEdge;
        Span(card.RectTransform, 0.5f, 0f, 0f);

        var ribbon = Panel(card.Transform, "Ribbon", Team6, 50f);
        ribbon.BorderWidth = 6f;
        ribbon.BorderColor = Color.FromHex("#b5621a");
        ribbon.RaycastTarget = false;
        // Hung from the card's top edge and raised by 46, so 46 of its 100 units stand above the
        // card and 54 overlap it.
        ribbon.RectTransform.Place(Top, new Vector2(520f, 100f), new Vector2(0f, 46f), pivot: new Vector2(0.5f, 1f));
        var title = LocText(ribbon.Transform, "Title", "Customization.Title", 58f, Color.White, bold: true);
        title.FontSharedMaterial = ScreenFonts.Outline;
        title.RectTransform.Stretch(20f, 4f, 20f, 4f);
        // With wrapping off, a long translation shrinks from 58 towards 28 and stays on one line.
        title.AutoSize = true;
        title.FontSizeMax = 58f;
        title.FontSizeMin = 28f;
        title.Wrap = false;

        // The list: a clipped viewport over a grid that grows with its cells.
        var view = new GameObject("HeadList", card.Transform);
        // The larger insets keep the list clear of the hint at one end and the ribbon at the
        // other.
        view.AddComponent<RectTransform>().Stretch(24f, 150f, 24f, 84f);
        var hit = view.AddComponent<Picture>();
        hit.Color = Color.Clear; // drags anywhere on the list scroll it
        var list = view.AddComponent<ScrollList>();
        var content = new GameObject("Content", view.Transform).AddComponent<RectTransform>();
        // Anchored along the viewport's top edge with the pivot there too: the width follows the
        // viewport, and a change of height moves only the bottom edge, so the first row stays put.
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 400f);
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayout>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(22f, 24f);
        grid.PaddingTop = 20f;
        grid.PaddingBottom = 20f;
        list.Content = content;

        var hint = LocText(card.Transform, "Instructions", "Customization.Instructions", 40f, SoftInk);
        hint.RectTransform.Place(Bottom, new Vector2(820f, 110f), new Vector2(0f, 22f));
        hint.AutoSize = true;
        hint.FontSizeMax = 40f;
        hint.FontSizeMin = 24f;

        ui.avatarCellTemplate = Cell;
        ui.scrollListContentTransform = content.Transform;
        ui.instructionsText = hint.GameObject;
        return ui.GameObject;
    }

    // From a share of the width to the right edge; the top stays clear for the coin counter above the ribbon.
    private const float Margin = 36f, TopMargin = 196f;

    /// <summary>
    /// Anchors the rectangle from fromX of the width to the right edge, then trims it. With inset
    /// and drop 0 the size shrinks by 36 and 232 and the centre moves by -18 and -80, which leaves
    /// no gap on the left, 36 on the right and at the bottom, and 196 at the top. A positive inset
    /// pulls each side in by that much; a negative drop lowers the whole.
    /// </summary>
    private static void Span(RectTransform rect, float fromX, float inset, float drop)
    {
        rect.SetAnchors(new Vector2(fromX, 0f), Vector2.One);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(-(Margin + inset * 2f), -(Margin + TopMargin + inset * 2f));
        rect.AnchoredPosition = new Vector2(-Margin * 0.5f, (Margin - TopMargin) * 0.5f + drop);
    }

    /// <summary>One head: its icon on a round frame, a yellow ring and tag when worn, a padlock when locked.</summary>
    public static readonly Template Cell = new(CELL_TEMPLATE, parent =>
    {
        var go = new GameObject("AvatarCell", parent);
        go.AddComponent<RectTransform>().Place(Centre, CellSize, Vector2.Zero);
        var cell = go.AddComponent<AvatarCell>();

        // The cell's visible face and the button's target graphic; the panels and the icon over it
        // refuse raycasts, so a press on them lands here.
        var holder = Panel(go.Transform, "Holder", Color.White, 44f);
        holder.RectTransform.Stretch(6f, 6f, 6f, 6f);
        holder.BorderWidth = 4f;
        holder.BorderColor = PaperEdge;
        // See-through, so a locked cell's grey frame greys the whole cell.
        var well = Panel(holder.Transform, "Well", Color.FromHex("#f7d7a8").WithAlpha(0.5f), 34f);
        well.RaycastTarget = false;
        well.RectTransform.Stretch(14f, 14f, 14f, 14f);

        var icon = new GameObject("Icon", holder.Transform).AddComponent<Picture>();
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch(12f, 12f, 12f, 8f);

        var selected = new GameObject("Selected", go.Transform);
        selected.AddComponent<RectTransform>().Stretch();
        // A clear fill with a border draws only the outline, so the icon stays visible inside.
        var ring = Panel(selected.Transform, "Ring", Color.Clear, 48f);
        ring.RaycastTarget = false;
        ring.BorderWidth = 9f;
        ring.BorderColor = Team1;
        ring.RectTransform.Stretch();
        var tag = Panel(selected.Transform, "Tag", Team1, 22f);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(Bottom, new Vector2(170f, 48f), new Vector2(0f, -14f));
        var tagText = LocText(tag.Transform, "Text", "Customization.Equipped", 30f, Ink, bold: true);
        tagText.RectTransform.Stretch(8f, 2f, 8f, 2f);
        tagText.AutoSize = true;
        tagText.FontSizeMax = 30f;
        tagText.FontSizeMin = 16f;
        tagText.Wrap = false;

        var locked = new GameObject("Locked", go.Transform);
        locked.AddComponent<RectTransform>().Stretch();
        Padlock(locked.Transform);
        var lockedText = LocText(locked.Transform, "Text", "Customization.Locked", 28f, SoftInk, bold: true);
        lockedText.RectTransform.Place(Bottom, new Vector2(180f, 44f), new Vector2(0f, 16f));
        lockedText.AutoSize = true;
        lockedText.FontSizeMax = 28f;
        lockedText.FontSizeMin = 16f;
        lockedText.Wrap = false;

        // A head won and not yet seen or worn: a red tag on the frame's corner.
        var fresh = Panel(go.Transform, "New", Stop, 22f);
        fresh.RaycastTarget = false;
        fresh.BorderWidth = 4f;
        fresh.BorderColor = Color.White;
        fresh.RectTransform.Place(TopRight, new Vector2(104f, 46f), new Vector2(8f, 10f));
        var freshText = LocText(fresh.Transform, "Text", "Customization.New", 28f, Color.White, bold: true);
        freshText.RectTransform.Stretch(8f, 2f, 8f, 2f);
        freshText.AutoSize = true;
        freshText.FontSizeMax = 28f;
        freshText.FontSizeMin = 14f;
        freshText.Wrap = false;

        var button = go.AddComponent<Button>();
        button.TargetGraphic = holder;
        button.Transition = ButtonTransition.Scale;
        button.OnClick.AddListener(cell.OnClick);

        cell._button = button;
        cell._avatarImage = icon;
        cell._holderImage = holder;
        cell._selectedImage = selected;
        cell._lockedGroup = locked;
        cell._newBadge = fresh.GameObject;
        cell._enabledColor = Color.White;
        cell._disabledColor = Color.FromHex("#c4c6cf");
        // The marks start hidden, so a new cell shows neither worn, locked nor new until its state
        // is applied.
        selected.SetActive(false);
        locked.SetActive(false);
        fresh.GameObject.SetActive(false);
        return go;
    });

    // A grey padlock drawn from rounded boxes: the shackle is a ring with its lower half hidden by the body.
    private static void Padlock(Transform parent)
    {
        // The ring spans -10 to 86 around the centre and the body -40 to 40, so the body, made
        // later, covers the ring's lower 50 units.
        var shackle = Panel(parent, "Shackle", Color.Clear, 34f);
        shackle.RaycastTarget = false;
        shackle.BorderWidth = 13f;
        shackle.BorderColor = MutedBase;
        shackle.RectTransform.Place(Centre, new Vector2(72f, 96f), new Vector2(0f, 38f));
        var body = Panel(parent, "Body", Muted, 16f);
        body.RaycastTarget = false;
        body.BorderWidth = 4f;
        body.BorderColor = MutedBase;
        body.RectTransform.Place(Centre, new Vector2(104f, 80f), new Vector2(0f, 0f));
        // A child of the body, so its offset counts from the body's centre.
        var hole = Panel(body.Transform, "Keyhole", MutedBase, 9f);
        hole.RaycastTarget = false;
        hole.RectTransform.Place(Centre, new Vector2(18f, 30f), new Vector2(0f, 2f));
    }
}
