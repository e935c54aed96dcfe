using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// A value from 0 to 1 along a horizontal track: a press or a drag sets it where the pointer is, the left
/// and right arrows (or the pad) step it by <see cref="Step"/> while it has focus. <see cref="Fill"/> and
/// <see cref="Handle"/> are placed from the value; <see cref="OnChanged"/> fires on every change.
/// </summary>
public sealed class Slider : Component, IPointerTarget, IFocusable
{
    private float _value;
    private bool _dragging;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: false);
    }

    public float Step { get; set; } = 0.1f;
    public bool Interactable { get; set; } = true;
    public RectTransform? Fill { get; set; }
    public RectTransform? Handle { get; set; }

    /// <summary>Raised with the new value when the player changes it.</summary>
    public event Action<float>? OnChanged;

    public bool IsInteractable => Interactable && IsActiveAndEnabled && OpacityGroup.InteractableAt(GameObject);
    public bool AcceptsPointer => IsInteractable;
    public bool CanFocus => IsInteractable;
    public RectTransform? FocusRect => GetComponent<RectTransform>();

    public void Submit() { }

    public bool Navigate(NavAction direction)
    {
        if (direction is not (NavAction.Left or NavAction.Right)) return false;
        SetValue(_value + (direction == NavAction.Right ? Step : -Step), notify: true);
        return true;
    }

    public void SetValue(float value, bool notify)
    {
        // Steps land on round values: 0.1 + 0.1 + 0.1 is 0.3, not 0.30000004.
        value = MathF.Round(Math.Clamp(value, 0f, 1f) * 1000f) / 1000f;
        bool changed = value != _value;
        _value = value;
        Place();
        if (changed && notify) OnChanged?.Invoke(value);
    }

    public void OnPointerDown(in PointerInfo pointer)
    {
        _dragging = true;
        SetFromScreen(pointer.Position);
    }

    public void OnPointerUp(in PointerInfo pointer, bool over)
    {
        if (_dragging) SetFromScreen(pointer.Position);
        _dragging = false;
    }

    public void OnPointerCancel() => _dragging = false;

    protected override void Update()
    {
        if (_dragging && Input.GetMouseButton(0)) SetFromScreen(Input.PointerPosition);
    }

    private void SetFromScreen(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || !rt.ScreenToLocal(screen, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0f) return;
        SetValue((local.X - r.XMin) / r.Width, notify: true);
    }

    private void Place()
    {
        if (Fill != null) Fill.AnchorMax = new Vector2(_value, Fill.AnchorMax.Y);
        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(_value, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(_value, Handle.AnchorMax.Y);
        }
    }
}
