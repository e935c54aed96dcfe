using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// Something the keyboard and a gamepad can put focus on: a control of the interface, or a surface such as a
/// board whose own cursor takes the arrows.
/// </summary>
public interface IFocusable
{
    /// <summary>Whether it may have focus now (shown, enabled, interactable).</summary>
    bool CanFocus { get; }
    /// <summary>The rectangle the focus ring goes round; none for a surface, which shows its own cursor.</summary>
    RectTransform? FocusRect { get; }
    /// <summary>Enter, Space or the pad's A.</summary>
    void Submit();
    /// <summary>An arrow; true when the control used it itself (a slider, a board cursor), false to move focus.</summary>
    bool Navigate(NavAction direction) => false;
    /// <summary>Tab or Shift+Tab (+1 / -1); true when the control used it itself.</summary>
    bool Cycle(int step) => false;
    /// <summary>Focus arrived (true) or left (false).</summary>
    void OnFocus(bool focused) { }
}

/// <summary>
/// Marks a dialog: while it is open (and the topmost open one), focus stays among its own controls; when
/// it opens it takes focus, and when it closes focus goes back to where it was. <see cref="Initial"/> names
/// the control that receives focus on opening; else the first control in reading order.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Set by the screen that owns the scope: a dialog fading out is no longer open.</summary>
    public bool Open { get; set; } = true;
    public IFocusable? Initial { get; set; }
    /// <summary>Picks the control to focus on opening, when <see cref="Initial"/> is not set.</summary>
    public Func<IFocusable?>? ChooseInitial { get; set; }

    public bool IsOpen => Open && IsActiveAndEnabled;
}

/// <summary>How the focus ring looks; content sets it. Two tones so it shows on light and dark alike.</summary>
public sealed class FocusRingStyle
{
    public Color Inner { get; set; } = Color.White;
    public Color Outer { get; set; } = new(0.08f, 0.10f, 0.22f, 1f);
    public float Width { get; set; } = 5f;
    public float Gap { get; set; } = 6f;
    public float CornerRadius { get; set; } = 22f;
}

/// <summary>
/// The one focus of the interface. Candidates are the focusable controls of the topmost open dialog, or,
/// with none open, every focusable control on every canvas plus the registered surfaces (surfaces first).
/// Tab and Shift+Tab walk them in reading order (rows from the top, left to right in a row) and wrap; an
/// arrow goes to the nearest candidate that way (left and right within the row) and stops at the edge; Enter, Space or the pad's A press
/// the focused control. The ring shows only after a key or the pad was used, and hides again when the mouse
/// moves or clicks; the first key after the mouse only shows the ring. A hidden or disabled control loses
/// focus at once.
/// </summary>
public sealed class FocusSystem : IFrameSystem
{
    private readonly List<IFocusable> _candidates = new();
    private readonly List<IFocusable> _surfaces = new();
    private readonly List<(Vector2 Centre, float Height, IFocusable Item)> _sort = new();
    private readonly List<(FocusScope Scope, IFocusable? Before)> _scopes = new();
    private FocusScope? _scope;

    public FocusSystem()
    {
        var rt = Runtime.Current;
        rt.Service<InputState>();
        rt.Service<Nav>();
    }

    public static FocusSystem Current => Runtime.Current.Service<FocusSystem>();

    public int Order => -880;

    public FocusRingStyle Ring { get; } = new();

    public IFocusable? Focused { get; private set; }

    /// <summary>Whether the ring (and a surface's cursor) shows: the keys or the pad are in use.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The topmost open dialog, or none.</summary>
    public FocusScope? Scope => _scope;

    /// <summary>The candidates of this frame in reading order (surfaces first).</summary>
    public IReadOnlyList<IFocusable> Candidates => _candidates;

    /// <summary>The control the ring is drawn round this frame, or none.</summary>
    public RectTransform? RingTarget => RingVisible && Focused is { CanFocus: true, FocusRect: { } r } ? r : null;

    /// <summary>Whether a surface has focus and the keys are in use (its cursor should show).</summary>
    public bool ShowsCursor(IFocusable surface) => RingVisible && ReferenceEquals(Focused, surface);

    public void AddSurface(IFocusable surface)
    {
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
    }

    public void RemoveSurface(IFocusable surface)
    {
        _surfaces.Remove(surface);
        if (ReferenceEquals(Focused, surface)) SetFocus(null);
    }

    /// <summary>Puts focus on a control (or clears it); the ring shows only if the keys are in use.</summary>
    public void SetFocus(IFocusable? item)
    {
        if (ReferenceEquals(item, Focused)) return;
        var old = Focused;
        Focused = item;
        old?.OnFocus(false);
        item?.OnFocus(true);
        if (item?.FocusRect is { } rect) RevealInList(rect);
    }

    /// <summary>Shows the ring as if a key had been pressed (a scripted tour, a test).</summary>
    public void ShowRing() => RingVisible = true;

    public void OnFrame(FramePhase phase)
    {
        if (phase != FramePhase.BeforeUpdate) return;
        var rt = Runtime.Current;
        var input = rt.Service<InputState>();
        var nav = rt.Service<Nav>();
        if (input.PointerDelta != Vector2.Zero || input.GetButtonDown(0) || input.GetButtonDown(1) || input.TouchCount > 0)
            RingVisible = false;
        TrackScope(Collect());
        if (Focused != null && !Contains(Focused)) SetFocus(null);
        Handle(nav);
    }

    private void Handle(Nav nav)
    {
        bool arrow = nav.IsPressed(NavAction.Up) || nav.IsPressed(NavAction.Down) || nav.IsPressed(NavAction.Left) || nav.IsPressed(NavAction.Right);
        bool cycle = nav.IsPressed(NavAction.Next) || nav.IsPressed(NavAction.Previous);
        bool submit = nav.IsPressed(NavAction.Submit);
        if (!arrow && !cycle && !submit) return;

        if (!RingVisible || Focused == null)
        {
            // The first key after the mouse (or with nothing focused) shows where focus is, and does nothing else;
            // Enter with the ring hidden is left to whoever presses a dialog's main button.
            if (submit && !arrow && !cycle && !RingVisible && _scope != null) return;
            RingVisible = true;
            if (Focused == null) SetFocus(InitialFocus());
            if (Focused != null || arrow || cycle) Consume(nav);
            return;
        }

        var focused = Focused;
        if (submit)
        {
            nav.Consume(NavAction.Submit);
            focused.Submit();
            return;
        }
        if (cycle)
        {
            int step = nav.IsPressed(NavAction.Next) ? 1 : -1;
            nav.Consume(NavAction.Next);
            nav.Consume(NavAction.Previous);
            if (focused.Cycle(step)) return;
            int i = IndexOf(focused);
            int n = _candidates.Count;
            if (n > 0) SetFocus(_candidates[((i < 0 ? 0 : i + step) % n + n) % n]);
            return;
        }
        for (int d = 0; d < 4; d++)
        {
            var dir = (NavAction)d;
            if (!nav.IsPressed(dir)) continue;
            nav.Consume(dir);
            if (focused.Navigate(dir)) continue;
            if (Nearest(focused, dir) is { } next) SetFocus(next);
        }
    }

    private static void Consume(Nav nav)
    {
        for (int d = 0; d < 4; d++) nav.Consume((NavAction)d);
        nav.Consume(NavAction.Next);
        nav.Consume(NavAction.Previous);
        nav.Consume(NavAction.Submit);
    }

    private IFocusable? InitialFocus()
    {
        if (_scope != null)
        {
            if (_scope.Initial is { CanFocus: true } i && Contains(i)) return i;
            if (_scope.ChooseInitial?.Invoke() is { CanFocus: true } c && Contains(c)) return c;
        }
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    // A dialog that opens over the current focus takes it; when it closes, the focus it took comes back.
    // The top scope as the candidates were just gathered: still the one unless a closed scope handed focus back.
    private void TrackScope(FocusScope? gathered)
    {
        bool closed = false;
        for (int i = _scopes.Count - 1; i >= 0; i--)
        {
            var (scope, before) = _scopes[i];
            if (!scope.IsDestroyed && scope.IsOpen) continue;
            closed = true;
            _scopes.RemoveAt(i);
            if (i < _scopes.Count) _scopes[i] = (_scopes[i].Scope, before); // the one above took focus from this one
            else SetFocus(before != null && Contains(before) ? before : null);
        }
        var top = closed ? TopScope() : gathered;
        _scope = top;
        if (top == null) return;
        foreach (var s in _scopes)
            if (ReferenceEquals(s.Scope, top)) return;
        _scopes.Add((top, Focused));
        SetFocus(InitialFocus());
    }

    private bool Contains(IFocusable item)
    {
        if (!item.CanFocus) return false;
        for (int i = 0; i < _candidates.Count; i++)
            if (ReferenceEquals(_candidates[i], item)) return true;
        return false;
    }

    private int IndexOf(IFocusable item)
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (ReferenceEquals(_candidates[i], item)) return i;
        return -1;
    }

    // ---- candidates ----

    private FocusScope? TopScope()
    {
        var canvases = UiSystem.Current.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            if (TopScopeIn(c.Transform) is { } s) return s;
        }
        return null;
    }

    private static FocusScope? TopScopeIn(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var ch = t.Children;
        for (int i = ch.Count - 1; i >= 0; i--)
            if (TopScopeIn(ch[i]) is { } s) return s;
        return (go.Kinds & UiKinds.Scope) != 0 && go.GetComponent<FocusScope>() is { IsOpen: true } scope ? scope : null;
    }

    /// <summary>Gathers the candidates of the top scope (or of every canvas) and returns that scope.</summary>
    private FocusScope? Collect()
    {
        _candidates.Clear();
        _sort.Clear();
        var scope = TopScope();
        if (scope != null) Gather(scope.Transform, 1f);
        else
        {
            var canvases = UiSystem.Current.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRoot) continue;
                Gather(c.Transform, 1f);
            }
            for (int i = 0; i < _surfaces.Count; i++)
                if (_surfaces[i].CanFocus) _candidates.Add(_surfaces[i]);
        }
        SortReadingOrder();
        return scope;
    }

    private void Gather(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = (go.Kinds & UiKinds.Opacity) != 0 ? go.GetComponent<OpacityGroup>() : null;
        if (group != null && group.Enabled)
        {
            if (!group.BlocksInput || !group.Interactable) return;
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        if (alpha <= 0f) return;
        var comps = go.Components;
        for (int i = 0; (go.Kinds & UiKinds.Focusable) != 0 && i < comps.Count; i++)
        {
            if (comps[i] is IFocusable f && !comps[i].IsDestroyed && comps[i].Enabled && f.CanFocus && f.FocusRect is { } r)
            {
                var sr = r.ScreenRect;
                _sort.Add((sr.Center, sr.Height, f));
                break;
            }
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) Gather(ch[i], alpha);
    }

    // Rows from the top down; a control whose centre lies within half a row's height of the row's first
    // control is in that row; left to right within a row. Insertion sorts: the lists are short, and the
    // library's sort with a comparer allocates every call.
    private void SortReadingOrder()
    {
        var list = _sort;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Centre.Y < item.Centre.Y) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
        int start = 0;
        while (start < list.Count)
        {
            int end = start + 1;
            float rowY = list[start].Centre.Y, tol = MathF.Max(8f, list[start].Height * 0.5f);
            while (end < list.Count && rowY - list[end].Centre.Y <= tol) end++;
            for (int i = start + 1; i < end; i++)
            {
                var item = list[i];
                int j = i - 1;
                while (j >= start && list[j].Centre.X > item.Centre.X) { list[j + 1] = list[j]; j--; }
                list[j + 1] = item;
            }
            start = end;
        }
        // The surfaces are in already; the controls follow them.
        for (int i = 0; i < list.Count; i++) _candidates.Add(list[i].Item);
    }

    /// <summary>The candidate nearest the focused one in a direction, favouring those straight ahead.</summary>
    public IFocusable? Nearest(IFocusable from, NavAction dir)
    {
        if (from.FocusRect is not { } fr) return FirstControl();
        var a = fr.ScreenRect.Center;
        var axis = dir switch
        {
            NavAction.Up => new Vector2(0, 1),
            NavAction.Down => new Vector2(0, -1),
            NavAction.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var fromRect = fr.ScreenRect;
        IFocusable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, from) || c.FocusRect is not { } r) continue;
            var rect = r.ScreenRect;
            var d = rect.Center - a;
            float along = Vector2.Dot(d, axis);
            // Only what lies past the focused control's edge that way: a wide box just below is not "left".
            float beyond = axis.X > 0f ? rect.Center.X - fromRect.XMax : axis.X < 0f ? fromRect.XMin - rect.Center.X
                : axis.Y > 0f ? rect.Center.Y - fromRect.YMax : fromRect.YMin - rect.Center.Y;
            if (along <= 1f || beyond < 0f) continue;
            // How far it lies off to the side, edge to edge (0 when they overlap sideways): the next row
            // beats a control further on that happens to line up, and straight across beats diagonal.
            float gap = axis.X != 0f
                ? MathF.Max(0f, MathF.Max(rect.YMin - fromRect.YMax, fromRect.YMin - rect.YMax))
                : MathF.Max(0f, MathF.Max(rect.XMin - fromRect.XMax, fromRect.XMin - rect.XMax));
            // Left and right stay in the row; up and down may go to the side to find the next row.
            if (axis.X != 0f && gap > 0f) continue;
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            float score = along + 5f * gap + 0.1f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private IFocusable? FirstControl()
    {
        foreach (var c in _candidates)
            if (c.FocusRect != null) return c;
        return null;
    }

    private static void RevealInList(RectTransform rect)
    {
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollList>() is { } list && list.IsActiveAndEnabled)
            {
                list.Reveal(rect);
                return;
            }
    }
}
