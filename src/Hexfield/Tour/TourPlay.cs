using System.Collections;
using System.Globalization;
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Tour;

/// <summary>
/// The hands and eyes of a tour: finds controls and cells on the screen from the object tree, and presses,
/// drags, scrolls and types there through the engine's input queue — never by calling a handler.
/// </summary>
public sealed class TourPlay
{
    /// <summary>Frames a press is held: longer than a slow frame, as a person's finger would.</summary>
    public const int HoldFrames = 4;

    private readonly InputDriver _input;

    public TourPlay(InputDriver input) => _input = input;

    /// <summary>What the running step saw so far; the line prints it.</summary>
    public string? Saw { get; set; }

    /// <summary>Frames fed so far.</summary>
    public int Frame { get; set; }

    public static GameManager? Manager => GameManager.Instance;
    public static GameUi? Registry => GameManager.Instance?.gameUi ?? GameUi.Find();
    public static string Scene => SceneManager.ActiveSceneName;

    public static TourWait Until(Func<bool> condition, string what) => new TourWait.Until(condition, what);
    public static TourWait Frames(int n) => new TourWait.Frames(n);
    public static TourWait Picture() => new TourWait.Picture();

    public static TourFailure Failure(string saw) => new(saw);

    // ---- what is on the screen ----

    /// <summary>The scene and the open screens, for lines that have nothing better to say.</summary>
    public string Describe()
    {
        var open = OpenScreens();
        return $"scene {Scene}" + (open.Count > 0 ? $" with {string.Join(", ", open)} open" : " with no screen open");
    }

    public static List<string> OpenScreens()
    {
        var list = new List<string>();
        var parent = Registry?.screensParent;
        if (parent == null) return list;
        foreach (var t in parent.Children)
            if (t.GameObject.ActiveSelf && t.GameObject.GetComponent<BaseScreenUi>() is { IsOpen: true }) list.Add(t.GameObject.Name);
        return list;
    }

    /// <summary>The loading screen is gone and the scene has settled.</summary>
    public static bool Settled(string scene) =>
        Scene == scene && Registry is { } ui && !ui.loadingScreenUi.GameObject.ActiveSelf;

    /// <summary>
    /// The screen point of a button that a press there would reach now: active, interactable, fully faded in,
    /// on the screen and the topmost control under its centre. Null while it is not so.
    /// </summary>
    public static Vector2? ButtonPoint(string name)
    {
        foreach (var b in GameObject.FindObjectsOfType<Button>())
        {
            if (b.GameObject.Name != name || !b.IsInteractable) continue;
            if (OpacityGroup.AlphaOf(b.GameObject) < 0.99f) continue;
            var rt = b.GetComponent<RectTransform>();
            if (rt == null) continue;
            var p = rt.ScreenCenter;
            if (!OnScreen(p)) continue;
            if (!ReferenceEquals(UiSystem.TargetOf(UiSystem.Current.HitTest(p)), b)) continue;
            return p;
        }
        return null;
    }

    public static bool OnScreen(Vector2 p) => p.X >= 2 && p.Y >= 2 && p.X <= Screen.Width - 2 && p.Y <= Screen.Height - 2;

    /// <summary>Whether a press at the point reaches the world below the interface.</summary>
    public static bool ReachesWorld(Vector2 p) => OnScreen(p) && UiSystem.Current.HitTest(p) == null;

    /// <summary>Where a world point shows on the screen through a camera; null when it is behind it or off the screen.</summary>
    public static Vector2? ScreenPointOf(Camera? cam, Vector3 world)
    {
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f) return null;
        var p = new Vector2(s.X, s.Y);
        return OnScreen(p) ? p : null;
    }

    // ---- hands ----

    /// <summary>Moves the pointer to a point, holds the primary button there and lets go.</summary>
    public IEnumerable PressAt(Vector2 p)
    {
        _input.MoveTo(p);
        yield return null;
        _input.Press(p);
        yield return Frames(HoldFrames);
        _input.Release(p);
        yield return Frames(2);
    }

    /// <summary>Waits until the named button can be pressed, then presses it at its centre.</summary>
    public IEnumerable Click(string button)
    {
        Vector2 at = default;
        yield return Until(() => ButtonPoint(button) is { } p && (at = p) == p, $"the {button} to be pressable");
        yield return PressAt(at);
    }

    /// <summary>Presses at one point, moves one step a frame to another and lets go there.</summary>
    public IEnumerable Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        _input.MoveTo(from);
        yield return null;
        _input.Press(from);
        yield return Frames(2);
        for (int i = 1; i <= steps; i++)
        {
            _input.MoveTo(MathX.Lerp(from, to, i / (float)steps));
            yield return null;
        }
        _input.Release(to);
        yield return Frames(2);
    }

    public IEnumerable Scroll(Vector2 at, float notches)
    {
        _input.MoveTo(at);
        yield return null;
        _input.Wheel(notches);
        yield return Frames(2);
    }

    public IEnumerable Tap(Key key)
    {
        _input.KeyDown(key);
        yield return Frames(2);
        _input.KeyUp(key);
        yield return Frames(2);
    }

    /// <summary>A key pressed while a modifier is held, as a hand plays Ctrl+Z: the modifier first, let go last.</summary>
    public IEnumerable Chord(Key modifier, Key key)
    {
        _input.KeyDown(modifier);
        yield return Frames(2);
        yield return Tap(key);
        _input.KeyUp(modifier);
        yield return Frames(2);
    }

    /// <summary>Lets go of anything a failed step left held.</summary>
    public void ReleaseAll()
    {
        for (int b = 0; b < InputState.ButtonCount; b++)
            if (_input.State.WillBeHeld(b)) _input.Release(b);
    }

    // ---- getting back ----

    /// <summary>After a failed step: closes what is open and returns to the map the way the game does after a match.</summary>
    public IEnumerable BackToMap()
    {
        var gm = Manager ?? throw new InvalidOperationException("there is no game manager to go back with");
        var ui = Registry!;
        foreach (var t in ui.screensParent!.Children)
        {
            if (t.GameObject.GetComponent<BaseScreenUi>() is not { IsOpen: true } screen) continue;
            if (screen is MainMenuUi or CurrencyContainerUi or LoadingScreenUi) continue;
            screen.Show(false);
        }
        if (!Settled(SceneNames.MAP)) gm.LoadMapScene();
        else ui.mainMenuUi.Show(true);
        while (!Settled(SceneNames.MAP)) yield return null;
        for (int i = 0; i < 10; i++) yield return null;
    }

    public static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
