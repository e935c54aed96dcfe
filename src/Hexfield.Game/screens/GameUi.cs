using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnInputDown();
public delegate void d_OnInputUp();

/// <summary>
/// The root of the interface: makes each screen from its template the first time somebody asks for it and
/// keeps it for the run, relays presses on the interface while input is allowed, and projects world points
/// into interface coordinates through the match camera.
/// </summary>
public sealed class GameUi : Component
{
    public const string SCREENS_PATH = "UIScreens/";
    /// <summary>The object name of the button that Escape presses on the topmost open screen.</summary>
    public const string CLOSE_BUTTON = "CloseButton";

    public RectTransform? canvasRect;
    public bool AllowInput { get; set; } = true;
    public Camera? cam { get; set; }
    public Transform? screensParent;

    private MainMenuUi? _mainMenuUi;
    private HudUi? _hudUi;
    private LevelCompleteUi? _levelCopmlete;
    private GameOverUi? _gameOverUi;
    private SettingsUi? _settingsUi;
    private TutorialUi? _tutorialUi;
    private CurrencyContainerUi? _coinContainerUi;
    private UnlockHexUi? _unlockHexUi;
    private CustomizationUi? _customizationUi;
    private CustomizationUnlockUi? _customizationUnlockUi;
    private LoadingScreenUi? _loadingScreenUi;

    public event d_OnInputDown? OnInputDown;
    public event d_OnInputUp? OnInputUp;

    public MainMenuUi mainMenuUi => GetOrCreateScreen(ref _mainMenuUi, ScreenTable.MainMenu);
    public HudUi hudUi => GetOrCreateScreen(ref _hudUi, ScreenTable.Hud);
    public LevelCompleteUi levelCompleteUi => GetOrCreateScreen(ref _levelCopmlete, ScreenTable.LevelComplete);
    public GameOverUi gameOverUi => GetOrCreateScreen(ref _gameOverUi, ScreenTable.GameOver);
    public SettingsUi settingsUi => GetOrCreateScreen(ref _settingsUi, ScreenTable.Settings);
    public TutorialUi tutorialUi => GetOrCreateScreen(ref _tutorialUi, ScreenTable.Tutorial);
    public CurrencyContainerUi coinContainerUi => GetOrCreateScreen(ref _coinContainerUi, ScreenTable.CoinContainer);
    public UnlockHexUi unlockHexUi => GetOrCreateScreen(ref _unlockHexUi, ScreenTable.UnlockHex);
    public CustomizationUi customizationUi => GetOrCreateScreen(ref _customizationUi, ScreenTable.Customization);
    public CustomizationUnlockUi customizationUnlockUi => GetOrCreateScreen(ref _customizationUnlockUi, ScreenTable.CustomizationUnlock);
    public LoadingScreenUi loadingScreenUi => GetOrCreateScreen(ref _loadingScreenUi, ScreenTable.Loading);

    public T GetOrCreateScreen<T>(ref T? screen, ScreenEntry entry) where T : Component =>
        GetOrCreateScreen(ref screen, entry.Name);

    public T GetOrCreateScreen<T>(ref T? screen, string name) where T : Component
    {
        if (screen != null) return screen;
        var template = Resources.Load<Template>(SCREENS_PATH + name)
            ?? throw new InvalidOperationException($"No screen template at '{SCREENS_PATH + name}'.");
        var made = template.Instantiate<T>(screensParent);
        PlaceInDrawOrder(made.Transform, name);
        if (!OpenToTheScene.Contains(name)) MakeDialog(made.GameObject);
        screen = made;
        // A screen is never shown by being created.
        if (made is BaseScreenUi baseScreen) baseScreen.Show(false);
        return made;
    }

    // Screens that share the keyboard with the scene under them; every other screen keeps focus to itself
    // while it is open (the loading screen, with nothing to press, holds it from everything).
    private static readonly HashSet<string> OpenToTheScene =
        [ScreenTable.MainMenu.Name, ScreenTable.Hud.Name, ScreenTable.CoinContainer.Name, ScreenTable.Customization.Name];

    private static void MakeDialog(GameObject screen)
    {
        var scope = screen.GetOrAddComponent<FocusScope>();
        scope.ChooseInitial ??= () => DefaultButtonIn(screen);
    }

    /// <summary>The dialog's main button (the one Enter presses), or its first control.</summary>
    public static Button? DefaultButtonIn(GameObject dialog)
    {
        foreach (var name in DesktopKeys.DefaultButtons)
            if (dialog.Transform.FindDeep(name)?.GameObject.GetComponent<Button>() is { CanFocus: true } b) return b;
        return null;
    }

    // Screens are made in whatever order the game first asks for them; the table's layers keep dialogs above
    // the menus and the loading screen above everything, whatever came first.
    private static int RankOf(string name) => (int)(ScreenTable.Find(name)?.Layer ?? ScreenLayer.Dialog);

    private static void PlaceInDrawOrder(Transform made, string name)
    {
        var parent = made.Parent;
        if (parent == null) return;
        made.GameObject.Name = name;
        int rank = RankOf(name);
        var above = new List<Transform>();
        foreach (var child in parent.Children)
            if (child != made && RankOf(child.GameObject.Name) > rank) above.Add(child);
        foreach (var t in above) t.SetAsLastSibling();
    }

    /// <summary>The registry of the running world, for code that was never shown through it.</summary>
    public static GameUi? Find() => GameObject.FindObjectOfType<GameUi>();

    // ---- input relay ----

    public void _OnInputDown()
    {
        if (AllowInput) OnInputDown?.Invoke();
    }

    public void _OnInputUp()
    {
        if (AllowInput) OnInputUp?.Invoke();
    }

    /// <summary>A world point in interface units, measured from the centre of the canvas.</summary>
    public Vector2 WorldToCanvas(Vector3 worldPosition)
    {
        var v = cam != null ? cam.WorldToViewportPoint(worldPosition) : new Vector3(0.5f, 0.5f, 0f);
        var size = canvasRect != null ? canvasRect.Size : Vector2.Zero;
        return new Vector2(v.X * size.X - size.X * 0.5f, v.Y * size.Y - size.Y * 0.5f);
    }

    // ---- keyboard (Escape and Enter are read by DesktopKeys beside the registry) ----
}
