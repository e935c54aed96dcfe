using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.UI;

/// <summary>Small builders for interface trees in tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(anchor, size, offset);
        return rt;
    }

    /// <summary>A button with a picture, centred at a point given in canvas units from the bottom-left.</summary>
    public static Button Button(Transform parent, string name, Vector2 centre, Vector2? size = null)
    {
        var rt = Box(parent, name, Vector2.Zero, size ?? new Vector2(200, 100), centre);
        rt.Pivot = new Vector2(0.5f);
        rt.GameObject.AddComponent<Picture>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>Records clicks, presses and releases of buttons, and presses that reached a canvas.</summary>
    public sealed class Log
    {
        public readonly List<string> Lines = new();
        public Log Watch(Button b)
        {
            b.OnPressed.AddListener(() => Lines.Add($"{b.Name}:press"));
            b.OnReleased.AddListener(() => Lines.Add($"{b.Name}:release"));
            b.OnClick.AddListener(() => Lines.Add($"{b.Name}:click"));
            return this;
        }
        public Log Watch(Canvas c)
        {
            c.PointerDown += () => Lines.Add($"{c.Name}:down");
            c.PointerUp += () => Lines.Add($"{c.Name}:up");
            return this;
        }
    }
}
