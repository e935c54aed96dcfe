namespace Hexfield.Engine;

public enum ButtonTransition { None, ColorTint, Scale, ColorTintAndScale }

/// <summary>
/// A pressable control. <see cref="OnPressed"/> fires on the press, <see cref="OnReleased"/> on its release
/// wherever it happens, <see cref="OnClick"/> when the release is over the button. It tints its target
/// picture (and/or scales) while hovered or pressed, and greys out while not interactable.
/// </summary>
public class Button : Component, IPointerTarget, IFocusable
{
    private Graphic? _target;
    private bool _targetSet;

    public bool Interactable { get; set; } = true;

    /// <summary>The picture that shows the button's state; its own when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GetComponent<Graphic>();
        set { _target = value; _targetSet = true; }
    }

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.93f, 0.93f, 0.93f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.7f, 0.7f, 0.7f, 0.55f);
    public float PressedScale { get; set; } = 0.95f;
    public float HoverScale { get; set; } = 1.03f;

    public UiEvent OnClick { get; } = new();
    public UiEvent OnPressed { get; } = new();
    public UiEvent OnReleased { get; } = new();

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Interactable itself, enabled and active, and inside groups that allow interaction.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && OpacityGroup.InteractableAt(GameObject);

    public bool AcceptsPointer => IsInteractable;

    /// <summary>False for a button the keyboard reaches another way (the arrows of a chooser that has focus itself).</summary>
    public bool Focusable { get; set; } = true;

    public bool CanFocus => Focusable && IsInteractable;
    public RectTransform? FocusRect => GetComponent<RectTransform>();
    public void Submit() => Press();

    /// <summary>Down and up over the button, as a click: its pressed look, its sounds and then its action.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        var rt = GetComponent<RectTransform>();
        var at = rt != null ? rt.ScreenCenter : System.Numerics.Vector2.Zero;
        var info = new PointerInfo(-2, at, at);
        OnPointerDown(info);
        OnPointerUp(info, true);
    }

    public void OnPointerDown(in PointerInfo pointer)
    {
        IsPressed = true;
        ApplyLook();
        OnPressed.Invoke();
    }

    public void OnPointerUp(in PointerInfo pointer, bool over)
    {
        IsPressed = false;
        ApplyLook();
        OnReleased.Invoke();
        if (over && IsInteractable) OnClick.Invoke();
    }

    public void OnPointerCancel()
    {
        IsPressed = false;
        ApplyLook();
        OnReleased.Invoke();
    }

    public void OnHover(bool hovered)
    {
        IsHovered = hovered;
        ApplyLook();
    }

    /// <summary>Fires the click as if pressed and released over the button (keyboard, scripted tours).</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        ApplyLook();
    }

    protected override void LateUpdate() => ApplyLook();

    private void ApplyLook()
    {
        bool live = IsInteractable;
        bool tint = Transition is ButtonTransition.ColorTint or ButtonTransition.ColorTintAndScale;
        bool scale = Transition is ButtonTransition.Scale or ButtonTransition.ColorTintAndScale;
        var g = TargetGraphic;
        if (g != null && !g.IsDestroyed)
        {
            g.Tint = !tint ? Color.White
                : !live ? DisabledColor
                : IsPressed ? PressedColor
                : IsHovered ? HoverColor
                : NormalColor;
        }
        var rt = GetComponent<RectTransform>();
        if (rt != null)
            rt.DisplayScale = !scale || !live ? 1f : IsPressed ? PressedScale : IsHovered ? HoverScale : 1f;
    }
}
