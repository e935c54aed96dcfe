using System.Numerics;

namespace Hexfield.Engine;

/// <summary>Queries about the interface for game code and scripted tours.</summary>
public static class Ui
{
    /// <summary>Whether the pointer (or any finger) is over an interface element that stops presses.</summary>
    public static bool IsPointerOverElement()
    {
        var input = Input.State;
        var ui = UiSystem.Current;
        if (!input.PointerFromTouch && ui.IsOverElement(input.PointerPosition)) return true;
        for (int i = 0; i < input.TouchCount; i++)
            if (ui.IsOverElement(input.GetTouch(i).Position)) return true;
        return false;
    }

    public static bool IsOverElement(Vector2 screen) => UiSystem.Current.IsOverElement(screen);

    /// <summary>The topmost element under a screen point.</summary>
    public static GameObject? ElementAt(Vector2 screen) => UiSystem.Current.HitTest(screen);

    /// <summary>Brings every rectangle up to date now (the frame does it on its own before updates and drawing).</summary>
    public static void UpdateLayout() => UiSystem.Current.UpdateLayout();

    /// <summary>The first active control (button or other press target) with that object name, on any canvas.</summary>
    public static GameObject? FindControl(string name)
    {
        var canvases = UiSystem.Current.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            var found = FindIn(c.Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return null;
        if (go.Name == name && UiSystem.TargetOf(go) is Component c && c.GameObject == go) return go;
        var ch = t.Children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var f = FindIn(ch[i], name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The on-screen centre of an element, in screen pixels (bottom-left origin).</summary>
    public static Vector2 ScreenCenterOf(GameObject element)
    {
        UpdateLayout();
        var rt = element.GetComponent<RectTransform>();
        return rt != null ? rt.ScreenCenter : new Vector2(element.Transform.Position.X, element.Transform.Position.Y);
    }

    /// <summary>Finds a control by name and gives its on-screen centre (for a scripted click).</summary>
    public static bool TryGetControlCenter(string name, out Vector2 center)
    {
        var go = FindControl(name);
        center = go == null ? default : ScreenCenterOf(go);
        return go != null;
    }
}
