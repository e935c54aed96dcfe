using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnInputDown();
public delegate void d_OnInputUp();

/// <summary>
/// The root of the interface: makes each screen on first use and keeps it, relays presses while input is
/// allowed, and holds the camera that world points are projected through.
/// </summary>
public sealed class GameUi : Component
{
    public const string SCREENS_PATH = "UIScreens/";

    public bool AllowInput { get; set; } = true;
    public Camera? cam { get; set; }
    public Transform? screensParent;

    private MainMenuUi? _mainMenuUi;
    private HudUi? _hudUi;
    private LevelCompleteUi? _levelCopmlete;
    private GameOverUi? _gameOverUi;
    private TutorialUi? _tutorialUi;
    private CurrencyContainerUi? _coinContainerUi;
    private LoadingScreenUi? _loadingScreenUi;

    public event d_OnInputDown? OnInputDown;
    public event d_OnInputUp? OnInputUp;

    public MainMenuUi mainMenuUi => GetOrCreateScreen(ref _mainMenuUi, "MainMenuUi");
    public HudUi hudUi => GetOrCreateScreen(ref _hudUi, "HudUi");
    public LevelCompleteUi levelCompleteUi => GetOrCreateScreen(ref _levelCopmlete, "LevelCompleteUi");
    public GameOverUi gameOverUi => GetOrCreateScreen(ref _gameOverUi, "GameOverUi");
    public TutorialUi tutorialUi => GetOrCreateScreen(ref _tutorialUi, "TutorialUi");
    public CurrencyContainerUi coinContainerUi => GetOrCreateScreen(ref _coinContainerUi, "CoinContainerUi");
    public LoadingScreenUi loadingScreenUi => GetOrCreateScreen(ref _loadingScreenUi, "LoadingScreenUi");

    public T GetOrCreateScreen<T>(ref T? screen, string name) where T : Component, new()
    {
        if (screen != null) return screen;
        var template = Resources.Load<Template>(SCREENS_PATH + name);
        // Until the screen templates exist a bare screen object stands in.
        screen = template != null
            ? template.Instantiate<T>(screensParent)
            : new GameObject(name, screensParent ?? Transform).AddComponent<T>();
        if (screen is BaseScreenUi baseScreen) baseScreen.Show(false, false, 0.2f);
        return screen;
    }

    public void _OnInputDown()
    {
        if (AllowInput) OnInputDown?.Invoke();
    }

    public void _OnInputUp()
    {
        if (AllowInput) OnInputUp?.Invoke();
    }
}
