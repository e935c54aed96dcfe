using System.Numerics;

namespace Hexfield.Engine;

/// <summary>A press as a control sees it: which pointer (-1 the mouse, else a finger id) and where.</summary>
public readonly record struct PointerInfo(int PointerId, Vector2 Position, Vector2 PressPosition);

/// <summary>
/// A component that takes presses on its element. The topmost element under a press finds the nearest
/// target at or above it; the release goes back to the same target.
/// </summary>
public interface IPointerTarget
{
    /// <summary>False while it should stop presses without reacting (not interactable).</summary>
    bool AcceptsPointer { get; }
    void OnPointerDown(in PointerInfo pointer);
    /// <summary>The release; <paramref name="over"/> says whether it happened over this target.</summary>
    void OnPointerUp(in PointerInfo pointer, bool over);
    /// <summary>The press turned into a drag of a list: no release will follow.</summary>
    void OnPointerCancel() { }
    void OnHover(bool hovered) { }
}

/// <summary>
/// Arranges its children itself (run by the layout pass before the children are placed). The pass is left
/// out while nothing it reads changed, so a change of the group's own settings calls
/// <c>RectTransform.PlaceChanged</c>.
/// </summary>
public interface ILayoutGroup
{
    void LayoutChildren();
}

/// <summary>
/// Press and release events on an element, for surfaces that are not buttons (the level editor's
/// painting surface, a drag handle).
/// </summary>
public sealed class PointerEvents : Component, IPointerTarget
{
    public UiEvent OnDown { get; } = new();
    public UiEvent OnUp { get; } = new();
    public UiEvent OnClick { get; } = new();
    public bool IsPressed { get; private set; }
    /// <summary>The last press, for handlers that want to know where it happened.</summary>
    public PointerInfo LastPointer { get; private set; }

    public bool AcceptsPointer => IsActiveAndEnabled && OpacityGroup.InteractableAt(GameObject);

    public void OnPointerDown(in PointerInfo pointer)
    {
        IsPressed = true;
        LastPointer = pointer;
        OnDown.Invoke();
    }

    public void OnPointerUp(in PointerInfo pointer, bool over)
    {
        IsPressed = false;
        LastPointer = pointer;
        OnUp.Invoke();
        if (over) OnClick.Invoke();
    }

    public void OnPointerCancel()
    {
        IsPressed = false;
        OnUp.Invoke();
    }

    protected override void OnDisable() => IsPressed = false;
}
