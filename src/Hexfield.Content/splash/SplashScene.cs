/*
 * Builds the opening scene entirely in code. Register hands Build to the scene registry; Build
 * creates the splash controller and the presentation component, then BuildWorld makes the camera,
 * lights and emblem, and BuildInterface the title and the consent panel. The builders place
 * objects and store references in those two components, which hold what later drives the scene.
 * Both components must therefore exist before the builders run.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using Quillmoor;

namespace Hexfield.Content;

/// <summary>
/// The first scene (build index 0): a little board of seven cells in the team colours pops in, the title
/// fades in under it, and on a first run the consent panel asks before the game goes on to "Main".
/// </summary>
public static class SplashScene
{
    public const string Name = SceneNames.SPLASH;
    public const int BuildIndex = 0;
    /// <summary>The privacy policy's address: a setting of the shipped game, opened in the system's browser.</summary>
    public const string PrivacyPolicyUrl = "https://hexfield.invalid/privacy";

    /// <summary>
    /// These four become GameObject names below, so any lookup by name depends on them.
    /// </summary>
    public const string ConsentName = "ConsentPanel";
    public const string AcceptButtonName = "AcceptButton";
    public const string PrivacyButtonName = "PrivacyPolicyButton";
    public const string PresentationName = "Presentation";

    public const float CameraPitch = 52f;
    public const float CameraDistance = 7.2f;
    /// <summary>The emblem sits above the screen's centre so the title has room under it.</summary>
    public static readonly Vector3 CameraAim = new(0f, 0f, -1.1f);
    /// <summary>
    /// Goes into the Y component of the Rotator, so the emblem turns about its upright axis.
    /// </summary>
    public const float EmblemTurnSpeed = 8f;
    /// <summary>While the consent panel is up the emblem waits above it, smaller.</summary>
    public static readonly Vector3 ConsentEmblemPosition = new(0f, 0f, 1.6f);
    /// <summary>
    /// Scales the whole emblem: the outer cells' centres, 2 units apart across the middle row, come
    /// to 1.24.
    /// </summary>
    public const float ConsentEmblemScale = 0.62f;

    /// <summary>The emblem's cells (column offset, row offset in board steps) and their teams: the player in the middle.</summary>
    public static readonly (float X, float Z, int Team)[] EmblemCells =
    [
        (0f, 0f, 1),
        (0.5f, 0.75f, 2), (1f, 0f, 3), (0.5f, -0.75f, 4),
        (-0.5f, -0.75f, 5), (-1f, 0f, 6), (-0.5f, 0.75f, 0),
    ];

    public static void Register(SceneRegistry scenes) => scenes.Register(SceneDefinition.Simple(Name, BuildIndex, Build));

    private static void Build()
    {
        var splash = new GameObject("Splash").AddComponent<QuillmoorSplashScreen>();
        // The next scene is chosen by build index, not by name, so it follows MainScene if that
        // index changes.
        splash.sceneToLoad = MainScene.BuildIndex;
        splash.privacyPolicyUrl = PrivacyPolicyUrl;

        var presentation = new GameObject(PresentationName).AddComponent<SplashPresentation>();
        presentation.splash = splash;
        presentation.consentEmblemPosition = ConsentEmblemPosition;
        presentation.consentEmblemScale = ConsentEmblemScale;

        BuildWorld(presentation);
        BuildInterface(splash, presentation);
    }

    private static void BuildWorld(SplashPresentation presentation)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Transform.Rotation = MathX.FromEuler(CameraPitch, 0f, 0f);
        // Steps back from the aim point along the view direction, so the rotation has to be set
        // first. At a pitch of 52 degrees and a distance of 7.2 the camera stands about 5.7 above
        // the aim and 4.4 in front of it.
        cam.Transform.Position = CameraAim - cam.Transform.Forward * CameraDistance;
        cam.BackgroundColor = Color.FromHex("#bfe0f5");
        cam.BackgroundBottomColor = Color.FromHex("#f4f0e6");

        var lighting = new GameObject("Lighting");
        var sun = new GameObject("Sun", lighting.Transform).AddComponent<Light>();
        sun.Transform.Rotation = MathX.FromEuler(55f, -35f, 0f);
        sun.ShadowStrength = 0.55f;
        AmbientArt.ShadowGuard(lighting);
        RenderSettings.AmbientColor = new Color(0.58f, 0.60f, 0.68f);

        AmbientArt.Backdrop("Backdrop", new Vector3(0f, -0.32f, 3f), new Vector2(40f, 30f),
            Color.FromHex("#bcc4a8"), Color.FromHex("#9db8c6"),
            AmbientArt.HexDots(Color.White, Color.FromHex("#edf1e4")), 26f);

        var emblem = new GameObject("Emblem");
        // The cells are children of this object, so one Rotator turns the board as a whole and
        // each cell keeps its local place.
        emblem.AddComponent<Rotator>().rotation = new Vector3(0f, EmblemTurnSpeed, 0f);
        presentation.emblem = emblem.Transform;

        // Sunk by half its height so that the cell's upper face lies at y = 0, the level on which
        // the team pieces rest.
        var cellMesh = new MeshBuilder()
            .At(MeshBuilder.Place(new Vector3(0f, -BoardArt.CELL_HEIGHT * 0.5f, 0f)), Palette.CellSide).AddHexPrism(0.95f, 0.95f, BoardArt.CELL_HEIGHT, 0.04f)
            .Build("EmblemCell");
        var topMesh = MeshBuilder.HexPrism(0.78f, 0.78f, BoardArt.TOP_HEIGHT, 0.05f);
        // The cells share this material and the two meshes; editing one of them at run time would
        // change the whole emblem.
        var floor = new Material("EmblemFloor", Palette.Cell);
        foreach (var (x, z, team) in EmblemCells)
        {
            var piece = new GameObject($"Cell_{team}_{x}_{z}", new Vector3(x, 0f, z), emblem.Transform);
            var cell = piece.AddComponent<MeshRenderer>();
            cell.Mesh = cellMesh;
            cell.SharedMaterial = floor;
            if (team != 0) // the little board keeps one cell empty
            {
                // Raised by half its own height, so its underside meets the cell's face at y = 0.
                var top = new GameObject("Top", new Vector3(0f, BoardArt.TOP_HEIGHT * 0.5f, 0f), piece.Transform).AddComponent<MeshRenderer>();
                top.Mesh = topMesh;
                top.SharedMaterial = BoardArt.TopMaterial(team);
            }

            // A press on a cell makes it hop: the emblem is something to play with while the consent waits.
            var collider = piece.AddComponent<HexCollider>();
            // Covers cell and top together, from -CELL_HEIGHT to +TOP_HEIGHT. With heights of 0.3
            // and 0.1, for example, the collider is 0.4 tall and centred at -0.1.
            collider.Height = BoardArt.CELL_HEIGHT + BoardArt.TOP_HEIGHT;
            collider.Center = new Vector3(0f, (BoardArt.TOP_HEIGHT - BoardArt.CELL_HEIGHT) * 0.5f, 0f);
            var events = piece.AddComponent<EventDispatcher>();
            events.onPointerDown.Add(Hop);
            // Added in the order of EmblemCells: the middle first, then the ring clockwise from
            // the upper right as seen from above.
            presentation.logoPieces.Add(piece.Transform);
        }
    }

    /// <summary>
    /// Finishes any tween still running on the piece before starting the punch, so that quick
    /// repeated presses each start from a settled position and don't push the cell away from its
    /// place.
    /// </summary>
    private static void Hop(GameObject piece)
    {
        Tween.CompleteAll(piece.Transform);
        piece.Transform.TweenPunchPosition(new Vector3(0f, 0.35f, 0f), 0.4f, 6, 0.5f);
        Haptics.LightImpact();
    }

    private static void BuildInterface(QuillmoorSplashScreen splash, SplashPresentation presentation)
    {
        var canvas = InterfaceKit.Canvas("SplashCanvas");

        var titleRoot = new GameObject("Title", canvas.Transform);
        // Sizes and offsets here are in the canvas's 1920 by 1080 reference units. The title block
        // is tied to the bottom edge and stands 90 above it.
        titleRoot.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(900f, 260f), new Vector2(0f, 90f), pivot: new Vector2(0.5f, 0f));
        // One group on the parent lets the name and the stripe fade together.
        presentation.title = titleRoot.AddComponent<OpacityGroup>();
        var title = InterfaceKit.Text(titleRoot.Transform, "Name", "Hexfield", InterfaceKit.Ink, 120f);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900f, 150f), Vector2.Zero, pivot: new Vector2(0.5f, 1f));
        var bar = new GameObject("LoadingStripe", titleRoot.Transform).AddComponent<Picture>();
        bar.Texture = InterfaceKit.Stripes(Palette.Team1, Color.FromHex("#ffe48a"));
        // Twelve repeats across 420 units make 35 per tile, and half a tile in 16 makes 32, so the
        // stripes keep close to their 45 degree slant.
        bar.UvRect = new Rect(0f, 0f, 12f, 0.5f);
        bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(420f, 16f), new Vector2(0f, 40f), pivot: new Vector2(0.5f, 0f));
        // Scrolling depends on the Repeat wrap mode that Stripes sets; a clamped texture would
        // smear at its edge.
        bar.GameObject.AddComponent<TextureImageOffsetter>().direction = new Vector2(-1.5f, 0f);

        BuildConsent(canvas.Transform, splash, presentation);
    }

    /// <summary>
    /// The root is shared: the splash gets the object itself and the presentation its OpacityGroup,
    /// so both act on the same panel. Everything in the consent view has to hang below this root to
    /// be hidden or faded with it.
    /// </summary>
    private static void BuildConsent(Transform parent, QuillmoorSplashScreen splash, SplashPresentation presentation)
    {
        var root = new GameObject(ConsentName, parent);
        root.AddComponent<RectTransform>().Stretch();
        presentation.consent = root.AddComponent<OpacityGroup>();
        splash.gdprContainer = root;

        var shade = new GameObject("Shade", root.Transform).AddComponent<Picture>();
        shade.Color = new Color(0.10f, 0.12f, 0.20f, 0.25f);
        shade.RectTransform.Stretch();

        var panel = InterfaceKit.Panel(root.Transform, "Panel", InterfaceKit.PanelColor, 40f);
        panel.BorderWidth = 4f;
        panel.BorderColor = Palette.Team1;
        // Centred 150 below the middle, the panel reaches from 430 below to 130 above it, which
        // leaves the upper part of the screen to the raised emblem.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(980f, 560f), new Vector2(0f, -150f));

        var heading = InterfaceKit.LocText(panel.Transform, "Title", "Consent.Title", InterfaceKit.Ink, 64f);
        heading.Bold = true;
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(880f, 100f), new Vector2(0f, -40f), pivot: new Vector2(0.5f, 1f));

        var message = InterfaceKit.LocText(panel.Transform, "Message", "Consent.Message", InterfaceKit.SoftInk, 38f, TextAlignment.Top);
        message.Wrap = true;
        message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840f, 220f), new Vector2(0f, -160f), pivot: new Vector2(0.5f, 1f));

        var address = InterfaceKit.Text(panel.Transform, "PrivacyAddress", "", InterfaceKit.SoftInk, 30f);
        address.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(880f, 44f), new Vector2(0f, 170f), pivot: new Vector2(0.5f, 0f));
        // Starts empty and inactive; the splash holds the reference through which the label can be
        // filled and shown.
        address.GameObject.SetActive(false);
        splash.privacyAddressLabel = address;

        var privacy = InterfaceKit.Button(panel.Transform, PrivacyButtonName, "Consent.PrivacyPolicy", InterfaceKit.Secondary, InterfaceKit.Ink);
        // The buttons are 400 wide and centred at -215 and +215, which leaves a gap of 30 between
        // them and 75 to each side of the panel.
        privacy.RectTransform().Place(new Vector2(0.5f, 0f), new Vector2(400f, 110f), new Vector2(-215f, 50f), pivot: new Vector2(0.5f, 0f));
        // The handler is bound by its name; nameof makes the compiler catch a rename that a plain
        // string would miss.
        privacy.OnClick.Bind(splash, nameof(QuillmoorSplashScreen._OnPrivacyPolicyClicked));

        var accept = InterfaceKit.Button(panel.Transform, AcceptButtonName, "Consent.Accept", InterfaceKit.Accept, Color.White);
        accept.RectTransform().Place(new Vector2(0.5f, 0f), new Vector2(400f, 110f), new Vector2(215f, 50f), pivot: new Vector2(0.5f, 0f));
        accept.OnClick.Bind(splash, nameof(QuillmoorSplashScreen._OnAcceptClicked));
    }

    /// <summary>
    /// Takes the button's existing RectTransform or adds one if there is none, so placing a button
    /// works in either case.
    /// </summary>
    private static RectTransform RectTransform(this Button b) => b.GameObject.GetOrAddComponent<RectTransform>();
}
