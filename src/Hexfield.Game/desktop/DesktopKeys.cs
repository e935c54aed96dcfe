using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The keyboard of a desktop. Escape closes the topmost dialog, or else goes back one scene: customization
/// and the editor to the map, a match to the question before leaving it; on the map it does nothing (the
/// game never quits on a key). Enter presses the default button of the topmost dialog. A key presses a
/// button the way the pointer does — down, then up over it — so it looks and sounds like a click. A gamepad's
/// B is Escape and its A is Enter; its Start opens the settings on the map.
/// </summary>
public sealed class DesktopKeys : Component
{
    public const string BACK_BUTTON = "BackButton";

    /// <summary>
    /// The buttons Enter presses, by name, in the order they are looked for inside the topmost dialog. The
    /// question before leaving a match defaults to staying: a stray Enter must not cost the match.
    /// </summary>
    public static readonly string[] DefaultButtons =
        [UnlockHexUi.CONFIRM_BUTTON, UnlockHexUi.BATTLE_BUTTON, TutorialUi.OK_BUTTON, LevelCompleteUi.CONTINUE_BUTTON,
            LeaveMatchUi.STAY_BUTTON, GameUi.CLOSE_BUTTON];

    public GameUi? gameUi;
    private LeaveMatchUi? _leaveMatchUi;

    public LeaveMatchUi leaveMatchUi => Ui.GetOrCreateScreen(ref _leaveMatchUi, ScreenTable.LeaveMatch);

    private GameUi Ui => gameUi ??= GetComponent<GameUi>() ?? GameUi.Find()!;

    protected override void Update()
    {
        // Escape or the pad's B; Enter or the pad's A when the focus did not take it (Alt+Enter is the window's).
        if (Nav.Pressed(NavAction.Back)) Back();
        else if (Nav.Pressed(NavAction.Submit) && !Input.GetKeyDown(Key.Space)) PressDefault();
        else if (Nav.Pressed(NavAction.Menu)) OpenSettingsOnMap();
    }

    /// <summary>The pad's Start: the settings, from the map with nothing else open.</summary>
    public bool OpenSettingsOnMap()
    {
        if (SceneManager.ActiveSceneName != SceneNames.MAP || Ui.loadingScreenUi.GameObject.ActiveSelf) return false;
        if (TopmostDialog() != null || !Ui.AllowInput || !Ui.mainMenuUi.IsOpen) return false;
        Ui.mainMenuUi._OnSettingsPressed();
        return true;
    }

    /// <summary>What Escape does; false when there was nothing to go back from.</summary>
    public bool Back()
    {
        if (Ui.loadingScreenUi.GameObject.ActiveSelf) return false;
        if (TopmostDialog() is { } dialog)
            return Press(dialog.Transform.FindDeep(GameUi.CLOSE_BUTTON)?.GameObject.GetComponent<Button>());
        switch (SceneManager.ActiveSceneName)
        {
            case SceneNames.LEVEL:
                if (!Ui.hudUi.IsOpen) return false;
                leaveMatchUi.Open();
                return true;
            case SceneNames.MAP:
                return false;
            default:
                // Customization, the editor and any other scene with a way back to the map.
                return Press(SceneButton(BACK_BUTTON));
        }
    }

    /// <summary>What Enter does: the first default button of the topmost dialog.</summary>
    public bool PressDefault()
    {
        if (Ui.loadingScreenUi.GameObject.ActiveSelf || TopmostDialog() is not { } dialog) return false;
        // A corner button that only closes or goes back is Escape's, not Enter's.
        if (ScreenTable.Find(dialog.GameObject.Name) is { EnterPresses: false }) return false;
        foreach (var name in DefaultButtons)
        {
            var b = dialog.Transform.FindDeep(name)?.GameObject.GetComponent<Button>();
            if (b != null && b.IsInteractable) return Press(b);
        }
        return false;
    }

    /// <summary>The topmost open dialog of the registry: a screen above the menus and the banner.</summary>
    public BaseScreenUi? TopmostDialog()
    {
        var parent = Ui.screensParent;
        if (parent == null) return null;
        var screens = parent.Children;
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            var go = screens[i].GameObject;
            // Screens that stay open under everything else: keys go past them.
            if (!go.ActiveSelf || ScreenTable.Find(go.Name) is { Backdrop: true }) continue;
            if (go.GetComponent<BaseScreenUi>() is { IsOpen: true } screen) return screen;
        }
        return null;
    }

    private static Button? SceneButton(string name)
    {
        foreach (var b in GameObject.FindObjectsOfType<Button>())
            if (b.GameObject.Name == name && b.IsInteractable) return b;
        return null;
    }

    // Down and up over the button, as a click: its pressed look, its sounds and then its action.
    private static bool Press(Button? button)
    {
        if (button == null || !button.IsInteractable) return false;
        button.Press();
        return true;
    }
}
