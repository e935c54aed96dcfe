/*
 * Registers the level editor scene and builds it in code: light, camera, backdrop, board, brush
 * and controls. GridBuilder is the hub: Build gives it the camera, grid, style sheet, brush and
 * default level, and BuildInterface then adds the unsaved indicator and feeds it presses from the
 * painting surface. The buttons and the palette go through LevelEditorUi instead, which holds the
 * same builder. Controls are layered by order of creation, with the painting surface first and the
 * leave dialog last. The remaining methods each make one piece and hand its parts to the brush or
 * the interface.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// The level editor: the board under an angled camera, the brush that follows the pointer, and the
/// controls — a palette of the brushes in their team colours, save, test and back to the map — over a
/// painting surface that covers the rest of the screen.
/// </summary>
public static class LevelEditorScene
{
    public const string Name = SceneNames.EDITOR;
    public const int BuildIndex = 10;
    public const string STYLE_SHEET_PATH = "StyleSheets/Editor";
    /// <summary>The level opened when the editor starts on its own.</summary>
    public const string DefaultLevel = "Levels/Level_1";

    public const string SurfaceName = "PaintingSurface";
    public const string SaveButtonName = "SaveButton";
    public const string TestButtonName = "TestButton";
    // Escape presses the scene button of this name.
    public const string BackButtonName = DesktopKeys.BACK_BUTTON;
    public const string IndicatorName = "UnsavedIndicator";
    /// <summary>
    /// The brush's state is appended, so the swatches are named "Brush_-1" for the hole up to
    /// "Brush_6".
    /// </summary>
    public const string SwatchPrefix = "Brush_";
    public const string LeaveDialogName = "LeaveEditorDialog";
    public const string SaveAndLeaveButtonName = "SaveChangesButton";
    public const string DiscardButtonName = "DiscardButton";
    public const string CancelButtonName = "CancelButton";

    public const float CameraPitch = 60f;
    public const float CameraFieldOfView = 40f;
    public const float CameraStartDistance = 6f;
    public const float BrushHeight = 0.95f;
    /// <summary>
    /// The life of a save note, given to the Destroyer on it.
    /// </summary>
    public const float NoteSeconds = 2.2f;
    /// <summary>Where the board sits in the view: right of the palette, between the header and the bottom buttons.</summary>
    public static readonly ViewRect BoardArea = new(0.18f, 0.15f, 0.79f, 0.70f);

    /// <summary>The palette from top to bottom: the state each brush paints and its caption.</summary>
    public static readonly (int State, string LocId)[] Brushes =
    [
        (-1, "Editor.Hole"), (0, "Editor.Empty"),
        (1, "Editor.Team"), (2, "Editor.Team"), (3, "Editor.Team"), (4, "Editor.Team"), (5, "Editor.Team"), (6, "Editor.Team"),
    ];

    /// <summary>
    /// A style sheet already registered under the editor's path is kept; the default one only fills
    /// a gap.
    /// </summary>
    public static void Register(Runtime rt)
    {
        if (!rt.Assets.Contains(STYLE_SHEET_PATH)) rt.Assets.Register(STYLE_SHEET_PATH, StyleSheets.CreateDefault());
        rt.Scenes.Register(SceneDefinition.Simple(Name, BuildIndex, Build));
    }

    private static void Build()
    {
        // Falls back to a new default sheet when the path yields none, so the builder gets a sheet
        // either way.
        var gss = Resources.Load<GridStyleSheet>(STYLE_SHEET_PATH) ?? StyleSheets.CreateDefault();

        var lighting = new GameObject("Lighting");
        var sun = new GameObject("Sun", lighting.Transform).AddComponent<Light>();
        sun.Transform.Rotation = MathX.FromEuler(50f, -30f, 0f);
        sun.ShadowStrength = 0.5f;
        AmbientArt.ShadowGuard(lighting);

        var rig = new GameObject("CameraRig") { Tag = Camera.MainCameraTag };
        rig.Transform.Rotation = MathX.FromEuler(CameraPitch, 0f, 0f);
        // Backs the camera away from the world origin along its own line of sight, so the origin
        // is in the middle of the view. The rotation has to be set first, because Forward is read
        // from it.
        rig.Transform.Position = -rig.Transform.Forward * CameraStartDistance;
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.BackgroundColor = Color.FromHex("#c8e3f3");
        cam.BackgroundBottomColor = Color.FromHex("#eef2e4");

        AmbientArt.Backdrop("Backdrop", new Vector3(0f, -0.45f, 4f), new Vector2(60f, 50f),
            Color.FromHex("#e4eed3"), Color.FromHex("#d3e8f0"),
            AmbientArt.HexDots(Color.White, Color.FromHex("#dfe8cf")), 22f);

        var grid = new GameObject("Board").AddComponent<HexagonGrid>();
        var brush = Brush();

        var builder = new GameObject("GridBuilder").AddComponent<GridBuilder>();
        builder.cam = cam;
        builder.grid = grid;
        builder.gss = gss;
        builder.brush = brush;
        builder.levelToEditJson = Resources.Load<TextAsset>(DefaultLevel);
        // The share of the view meant for the board, which keeps it out from under the palette,
        // the header and the buttons.
        builder.frameArea = BoardArea;

        // Needs the builder, since it wires the controls to it and also sets its saveIndicator.
        BuildInterface(builder);
        KeysContent.AddToEditor(builder);
    }

    // ---- the brush ----

    private static LevelEditorBrush Brush()
    {
        // Two groups hang from the root: the ring, flat at the cell, and Hover, which carries the
        // chip and the tools above it. LevelEditorBrush gets the chip's renderer, the pencil and
        // the eraser, but not the ring.
        var root = new GameObject("Brush");
        var brush = root.AddComponent<LevelEditorBrush>();

        // A bold outline on the cell under the pointer; the floating chip above it shows what is painted.
        var ring = new GameObject("Ring", new Vector3(0f, 0.012f, 0f), root.Transform).AddComponent<MeshRenderer>();
        // The outline is 0.06 wider than a cell, so it reaches 0.03 past the edge on each side,
        // and its band of 0.1 covers the border between the cells.
        ring.Mesh = HexRing(BoardArt.CELL_WIDTH + 0.06f, 0.1f);
        ring.SharedMaterial = new Material("BrushRing", InterfaceKit.Ink, Shading.Unlit);
        ring.CastShadows = false;

        // The rotator sits here and not on the root, so the chip and the tools turn while the ring
        // stays in line with the cell.
        var hover = new GameObject("Hover", new Vector3(0f, BrushHeight, 0f), root.Transform);
        hover.AddComponent<Rotator>().rotation = new Vector3(0f, 40f, 0f);
        var chip = new GameObject("Chip", hover.Transform).AddComponent<MeshRenderer>();
        chip.Mesh = MeshBuilder.HexPrism(0.5f, 0.5f, 0.12f, 0.03f);
        chip.CastShadows = false;
        // Given no material here, unlike the ring and the tools; the brush receives the renderer
        // itself.
        brush.hexBase = chip;

        var pencil = new GameObject("Pencil", new Vector3(0.12f, 0.36f, 0f), hover.Transform);
        pencil.Transform.LocalRotation = MathX.FromEuler(0f, 0f, 30f);
        var pencilRenderer = pencil.AddComponent<MeshRenderer>();
        // The parts meet end to end along the height: the shaft from -0.06 to 0.30, the rubber
        // from there to 0.36, and the wooden cone turned over to point down from -0.06 to -0.16.
        // The dark lead cone starts at -0.12 and ends at the same tip, a little wider than the
        // wood there (0.025 against 0.024), so it shows on the outside.
        pencilRenderer.Mesh = new MeshBuilder()
            .At(MeshBuilder.Place(new Vector3(0f, 0.12f, 0f)), Palette.Team1).AddCylinder(0.06f, 0.36f, 6, false)
            .At(MeshBuilder.Place(new Vector3(0f, 0.33f, 0f)), Color.FromHex("#f4a3a8")).AddCylinder(0.06f, 0.06f, 6, false)
            .At(MeshBuilder.Place(new Vector3(0f, -0.06f, 0f), new Vector3(180f, 0f, 0f)), Color.FromHex("#f1d9b5")).AddCone(0.06f, 0.1f, 6)
            .At(MeshBuilder.Place(new Vector3(0f, -0.12f, 0f), new Vector3(180f, 0f, 0f)), Palette.Eye).AddCone(0.025f, 0.04f, 6)
            .Build("Pencil");
        // White, because the colours of the parts are already in the mesh; the eraser does the
        // same.
        pencilRenderer.SharedMaterial = new Material("Pencil", Color.White);
        pencilRenderer.CastShadows = false;
        brush.pencil = pencil;

        var eraser = new GameObject("Eraser", new Vector3(0f, 0.2f, 0f), hover.Transform);
        eraser.Transform.LocalRotation = MathX.FromEuler(0f, 0f, 20f);
        var eraserRenderer = eraser.AddComponent<MeshRenderer>();
        // The two boxes overlap slightly, from -0.01 to 0, so no gap shows between the rubber's
        // halves.
        eraserRenderer.Mesh = new MeshBuilder()
            .At(MeshBuilder.Place(new Vector3(0f, 0.06f, 0f)), Color.FromHex("#f08aa0")).AddBox(new Vector3(0.34f, 0.14f, 0.2f))
            .At(MeshBuilder.Place(new Vector3(0f, -0.04f, 0f)), Color.FromHex("#5b6cc0")).AddBox(new Vector3(0.34f, 0.08f, 0.2f))
            .Build("Eraser");
        eraserRenderer.SharedMaterial = new Material("Eraser", Color.White);
        eraserRenderer.CastShadows = false;
        // The brush starts out with the pencil showing and the eraser hidden.
        eraser.SetActive(false);
        brush.eraser = eraser;
        return brush;
    }

    /// <summary>A flat hexagonal outline lying on the ground, <paramref name="band"/> wide inside its outer edge.</summary>
    private static Mesh HexRing(float width, float band)
    {
        // Takes the six outer corners, scales them towards the centre for the inner edge, and
        // joins the two outlines with six quads. The band must be less than half the width; at
        // half the inner edge shrinks to a point, and beyond it the corners cross over.
        Span<Vector2> outer = stackalloc Vector2[6];
        HexShape.Corners(width, width, true, outer);
        // The scale that moves a side in by the band: with width 1 and band 0.1 it is 0.8, so a
        // side 0.5 from the centre gets its inner edge at 0.4.
        float inner = 1f - 2f * band / width;
        var mb = new MeshBuilder();
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        for (int i = 0; i < 6; i++)
        {
            var a = outer[i];
            // The remainder closes the ring: the last side joins corner 5 to corner 0.
            var b = outer[(i + 1) % 6];
            quad[0] = new Vector3(a.X, 0f, a.Y);
            quad[1] = new Vector3(b.X, 0f, b.Y);
            quad[2] = new Vector3(b.X * inner, 0f, b.Y * inner);
            quad[3] = new Vector3(a.X * inner, 0f, a.Y * inner);
            mb.AddFlatFace(quad, uv, new Vector3(0f, -1f, 0f));
        }
        return mb.Build("HexRing");
    }

    // ---- the controls ----

    private static void BuildInterface(GridBuilder builder)
    {
        // Builds the controls from the bottom layer up and links each one to the component that
        // drives it. Most go to LevelEditorUi; the painting surface and the unsaved indicator go
        // to the builder.
        var canvas = InterfaceKit.Canvas("EditorCanvas", sortingOrder: 5);
        var ui = canvas.GameObject.AddComponent<LevelEditorUi>();
        ui.builder = builder;

        // Below every control: presses that reach it paint.
        var surface = new GameObject(SurfaceName, canvas.Transform);
        surface.AddComponent<RectTransform>().Stretch();
        // Only the pressed state is passed on, not a position; the builder has the camera and the
        // grid to work with.
        var paint = surface.AddComponent<PointerEvents>();
        paint.OnDown.AddListener(() => builder.SetPointerDown(true));
        paint.OnUp.AddListener(() => builder.SetPointerDown(false));

        var header = InterfaceKit.Panel(canvas.Transform, "Header", InterfaceKit.PanelColor, 30f);
        header.RectTransform.Place(new Vector2(0f, 1f), new Vector2(620f, 120f), new Vector2(30f, -30f));
        var title = InterfaceKit.LocText(header.Transform, "Title", "Editor.Title", InterfaceKit.Ink, 46f, TextAlignment.Left);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 60f), new Vector2(30f, -12f));
        ui.levelNameLabel = InterfaceKit.Text(header.Transform, "LevelName", "", InterfaceKit.SoftInk, 34f, TextAlignment.Left);
        ui.levelNameLabel.RectTransform.Place(new Vector2(0f, 0f), new Vector2(560f, 46f), new Vector2(30f, 10f));

        var indicator = InterfaceKit.Panel(canvas.Transform, IndicatorName, Palette.Team6, 26f);
        indicator.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(460f, 64f), new Vector2(0f, -40f), pivot: new Vector2(0.5f, 1f));
        var unsaved = InterfaceKit.LocText(indicator.Transform, "Text", "Editor.Unsaved", Color.White, 34f);
        unsaved.Bold = true;
        unsaved.RectTransform.Stretch();
        // Held by the builder and not by the interface, so look there for when it shows.
        builder.saveIndicator = indicator.GameObject;

        BuildPalette(canvas.Transform, ui);

        var save = InterfaceKit.Button(canvas.Transform, SaveButtonName, "Editor.Save", InterfaceKit.Accept, Color.White);
        save.GameObject.GetOrAddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(280f, 104f), new Vector2(-30f, 30f));
        // The handler is bound by its name; nameof keeps that in step when the method is renamed,
        // where a plain string would not.
        save.OnClick.Bind(ui, nameof(LevelEditorUi._OnSavePressed));
        var test = InterfaceKit.Button(canvas.Transform, TestButtonName, "Editor.Test", Palette.Team3, Color.White);
        // Left of the save button: 30 of margin, 280 of button and a gap of 20 make 330.
        test.GameObject.GetOrAddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(280f, 104f), new Vector2(-330f, 30f));
        test.OnClick.Bind(ui, nameof(LevelEditorUi._OnTestPressed));
        var back = InterfaceKit.Button(canvas.Transform, BackButtonName, "Generic.Back", InterfaceKit.Secondary, InterfaceKit.Ink);
        back.GameObject.GetOrAddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(240f, 96f), new Vector2(-30f, -30f));
        back.OnClick.Bind(ui, nameof(LevelEditorUi._OnBackPressed));

        // Where the unsaved note stood, above the board: a save note never covers a cell.
        var notes = new GameObject("Notes", canvas.Transform);
        notes.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(560f, 64f), new Vector2(0f, -40f), pivot: new Vector2(0.5f, 1f));
        ui.notesParent = notes.Transform;
        // Both notes come from one factory and differ only in name and colour; the interface gets
        // the templates and the parent to put them under.
        ui.savedNoteTemplate = Note("SavedNote", InterfaceKit.Accept);
        ui.failedNoteTemplate = Note("FailedNote", Palette.Team2);

        var readout = InterfaceKit.Text(canvas.Transform, "CellReadout", "", InterfaceKit.SoftInk, 28f, TextAlignment.Left);
        // Starts at 290, just right of the palette, which ends at 30 + 250 = 280.
        readout.RectTransform.Place(new Vector2(0f, 0f), new Vector2(300f, 40f), new Vector2(290f, 20f));
        readout.GameObject.AddComponent<DebugObject>();
        ui.cursorLabel = readout;

        // Comes last so that its veil lies over every control made above.
        LeaveDialog(canvas.Transform, ui);
    }

    /// <summary>Asked when the editor is left with changes not yet saved: save and leave, leave, or stay.</summary>
    private static void LeaveDialog(Transform parent, LevelEditorUi ui)
    {
        var root = new GameObject(LeaveDialogName, parent);
        root.AddComponent<RectTransform>().Stretch();
        // Covers the whole screen and still takes raycasts, so while the dialog is open a press
        // beside the card reaches neither the painting surface nor the buttons below.
        var veil = root.AddComponent<Picture>();
        veil.Color = new Color(0.06f, 0.08f, 0.16f, 0.5f);
        var card = InterfaceKit.Panel(root.Transform, "Card", InterfaceKit.PanelColor, 36f);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 360f), Vector2.Zero);
        var question = InterfaceKit.Text(card.Transform, "Question", "", InterfaceKit.Ink, 50f);
        question.Bold = true;
        question.AutoSize = true;
        question.FontSizeMax = 50f;
        question.FontSizeMin = 26f;
        question.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 150f), new Vector2(0f, -40f), pivot: new Vector2(0.5f, 1f));
        // Created with no text; the interface holds the label and can word the question.
        ui.leaveQuestion = question;

        // One row for each button, so a row's handler and place are changed together. The centres
        // are 290 apart and the buttons 260 wide, which leaves gaps of 30 and a total of 840
        // within the card's 900.
        var buttons = new (string Name, string LocId, Color Face, Color Ink, string Handler, float X)[]
        {
            (CancelButtonName, "Generic.Cancel", InterfaceKit.Secondary, InterfaceKit.Ink, nameof(LevelEditorUi._OnLeaveCancelPressed), -290f),
            (DiscardButtonName, "Editor.Discard", Palette.Team2, Color.White, nameof(LevelEditorUi._OnLeaveDiscardPressed), 0f),
            (SaveAndLeaveButtonName, "Editor.Save", InterfaceKit.Accept, Color.White, nameof(LevelEditorUi._OnLeaveSavePressed), 290f),
        };
        foreach (var b in buttons)
        {
            var button = InterfaceKit.Button(card.Transform, b.Name, b.LocId, b.Face, b.Ink);
            button.GameObject.GetOrAddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(260f, 104f), new Vector2(b.X, 40f));
            button.OnClick.Bind(ui, b.Handler);
        }
        ui.leaveDialog = root;
        // Hidden only once it is complete; the interface keeps the root to open it.
        root.SetActive(false);
    }

    /// <summary>
    /// Makes one swatch for each entry of Brushes, top to bottom, and adds it to the interface's
    /// list in that order. A new brush needs only a new entry there, as the panel's height follows
    /// the count.
    /// </summary>
    private static void BuildPalette(Transform parent, LevelEditorUi ui)
    {
        const float ItemHeight = 92f, Gap = 10f;
        // Eight brushes give 8 * 102 + 30 = 846. The first item starts 15 down and the last ends
        // at 821, so 25 remain below: the same 15 and one unused gap.
        float height = Brushes.Length * (ItemHeight + Gap) + 30f;
        var palette = InterfaceKit.Panel(parent, "Palette", InterfaceKit.PanelColor, 30f);
        palette.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(250f, height), new Vector2(30f, -40f));

        for (int i = 0; i < Brushes.Length; i++)
        {
            var (state, locId) = Brushes[i];
            var item = new GameObject(SwatchPrefix + state, palette.Transform);
            var face = item.AddComponent<Picture>();
            // Fully transparent, yet needed: it is the area that takes the press and the graphic
            // the button scales.
            face.Color = new Color(1f, 1f, 1f, 0f);
            face.CornerRadius = 22f;
            face.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(222f, ItemHeight), new Vector2(0f, -15f - i * (ItemHeight + Gap)), pivot: new Vector2(0.5f, 1f));
            var button = item.AddComponent<Button>();
            button.TargetGraphic = face;
            button.Transition = ButtonTransition.Scale;
            // Declared inside the loop, so each click handler keeps the state of its own swatch
            // and not that of the last one.
            int chosen = state;
            button.OnClick.AddListener(() =>
            {
                AudioManager.PlayButtonClick();
                ui.Select(chosen);
            });

            // An outline around the item, handed to the swatch as its selected mark; it takes no
            // raycasts, so the press goes through to the face.
            var ring = InterfaceKit.Panel(item.Transform, "Selected", new Color(1f, 1f, 1f, 0f), 22f);
            ring.BorderWidth = 5f;
            ring.BorderColor = InterfaceKit.Ink;
            ring.RaycastTarget = false;
            ring.RectTransform.Stretch();

            // A hole has no colour of its own, so a negative state never reaches Palette.Of: -1
            // becomes a clear chip with a grey border, 0 the empty cell's colour with a border,
            // and 1 to 6 the team colour without one.
            var chip = InterfaceKit.Panel(item.Transform, "Colour", state < 0 ? new Color(1f, 1f, 1f, 0f) : Palette.Of(state), 16f);
            chip.BorderWidth = state <= 0 ? 4f : 0f;
            chip.BorderColor = state < 0 ? Color.FromHex("#9aa1b3") : Palette.CellSide;
            chip.RaycastTarget = false;
            chip.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(16f, 0f));

            var caption = InterfaceKit.LocText(item.Transform, "Caption", locId, InterfaceKit.Ink, 32f, TextAlignment.Left);
            caption.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130f, 60f), new Vector2(88f, 0f));
            // The six teams share one caption text, so the number is filled in as its replacement.
            // The hole and the empty cell have captions of their own and need none. The lookup
            // relies on LocText having put a LocalizerText on the caption.
            if (state > 0) caption.GetComponent<LocalizerText>()!.replaces = [state.ToString(System.Globalization.CultureInfo.InvariantCulture)];

            var swatch = item.AddComponent<PaletteSwatch>();
            swatch.state = state;
            swatch.selectedMark = ring.GameObject;
            ui.swatches.Add(swatch);
        }
    }

    /// <summary>A short note in the corner after a save, gone by itself.</summary>
    private static Template Note(string name, Color colour) => new(name, parent =>
    {
        // The note fills its parent, so the template must be instantiated under one; here that is
        // the Notes object, whose size it takes.
        var note = InterfaceKit.Panel(parent!, name, colour, 26f);
        note.RaycastTarget = false;
        note.RectTransform.Stretch();
        // Left empty by the template, so whoever makes a note has to write its message.
        var text = InterfaceKit.Text(note.Transform, "Text", "", Color.White, 34f);
        text.Bold = true;
        text.RectTransform.Stretch(16f, 0f, 16f, 0f);
        // Each note carries its own timer, so nothing else has to keep track of it or remove it.
        note.GameObject.AddComponent<Destroyer>().time = NoteSeconds;
        return note.GameObject;
    });
}
