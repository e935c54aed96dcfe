using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// The interface's frame work: lays out every canvas (before the updates, and again at the frame's end for
/// drawing) and routes presses. A press goes to the topmost element under it — canvases by sorting order,
/// later siblings above earlier ones, children above their parent — that is active, not faded to nothing
/// and not inside a group that lets presses through. The nearest control at or above that element takes
/// it; an element without a control stops it. A press that hits no element goes to the root canvases'
/// <see cref="Canvas.PointerDown"/>. A release goes where its press went.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;
    private int _registrations;

    private struct Press
    {
        public int Id;
        public IPointerTarget? Target;
        public bool Root;
        public ScrollList? Scroll;
        public Vector2 Start;
        public bool Dragging;
    }
    private readonly List<Press> _presses = new();
    private IPointerTarget? _hovered;

    public static UiSystem Current => Runtime.Current.Service<UiSystem>();

    public int Order => -900;

    /// <summary>Pixels a press may travel inside a list before it becomes a drag of the list.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Canvases from the bottom one up (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        // An interface is reachable by keys as soon as it exists.
        Runtime.Current.Service<FocusSystem>();
        c.RegistrationIndex = _registrations++;
        _canvases.Add(c);
        _orderDirty = true;
        RectTransform.PlaceChanged();
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        RectTransform.PlaceChanged();
    }

    internal void MarkCanvasOrderDirty()
    {
        _orderDirty = true;
        RectTransform.PlaceChanged();
    }

    private void SortIfNeeded()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex);

    public void OnFrame(FramePhase phase)
    {
        if (phase == FramePhase.BeforeUpdate)
        {
            UpdateLayout();
            Route(Runtime.Current.Service<InputState>());
        }
        else if (phase == FramePhase.EndOfFrame)
        {
            UpdateLayout();
        }
    }

    // ---- layout ----

    /// <summary>Fits root canvases to the screen and brings every rectangle below them up to date.</summary>
    public void UpdateLayout()
    {
        SortIfNeeded();
        // The screen is read every pass; everything else a pass reads counts its changes.
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsDestroyed && c.IsRoot) c.FitScreen();
        }
        var before = RectTransform.Versions;
        if (before == _settled)
        {
#if DEBUG
            // A pass left out must have been one that changes nothing: checked wherever tests run.
            LayoutAll();
            if (RectTransform.Versions != before)
                throw new InvalidOperationException("A layout pass was left out although it changed the interface: a change it reads did not count itself.");
#endif
            return;
        }
        LayoutAll();
        // Nothing changed during this pass: until something does, another would change nothing either.
        if (RectTransform.Versions == before) _settled = before;
    }

    private (int, int) _settled = (-1, -1);

    private void LayoutAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // Fitted to the screen by the caller, just before.
            if (c.IsDestroyed || !c.IsRoot) continue;
            var ch = c.Transform.Children;
            if (c.GameObject.LayoutGroups > 0 && c.GetComponent<ILayoutGroup>() is { } g) g.LayoutChildren();
            for (int k = 0; k < ch.Count; k++) LayoutTree(ch[k]);
        }
    }

    private static void LayoutTree(Transform t)
    {
        var go = t.GameObject;
        go.Rect?.Sync();
        if (go.LayoutGroups > 0 && go.GetComponent<ILayoutGroup>() is { } g && go.ActiveSelf) g.LayoutChildren();
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) LayoutTree(ch[i]);
    }

    // ---- hit testing ----

    /// <summary>The topmost element under a screen point, or null.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        SortIfNeeded();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            var hit = HitNode(c.Transform, screen, 1f);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? HitNode(Transform t, Vector2 p, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var group = (go.Kinds & UiKinds.Opacity) != 0 ? go.GetComponent<OpacityGroup>() : null;
        if (group != null && group.Enabled)
        {
            if (!group.BlocksInput) return null;
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        if (alpha <= 0f) return null;
        var rt = go.Rect;
        // The point test inverts a matrix: asked only where its answer is read (a clipping list, or a hittable element).
        var clip = (go.Kinds & UiKinds.Scroll) != 0 ? go.GetComponent<ScrollList>() : null;
        bool clips = clip != null && clip.Enabled;
        bool inside = clips && rt != null && rt.ContainsScreenPoint(p);
        if (!clips || inside)
        {
            var ch = t.Children;
            for (int i = ch.Count - 1; i >= 0; i--)
            {
                var hit = HitNode(ch[i], p, alpha);
                if (hit != null) return hit;
            }
        }
        if (!clips) return IsHittable(go) && rt != null && rt.ContainsScreenPoint(p) ? go : null;
        return inside && IsHittable(go) ? go : null;
    }

    private static bool IsHittable(GameObject go)
    {
        if ((go.Kinds & UiKinds.Hittable) == 0) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Graphic g && g.RaycastTarget) return true;
            if (c is IPointerTarget) return true;
        }
        return false;
    }

    /// <summary>The control that would take a press on the element: the nearest pointer target at or above it.</summary>
    public static IPointerTarget? TargetOf(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerTarget pt && !comps[i].IsDestroyed && comps[i].Enabled) return pt;
            if (t.GameObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
        }
        return null;
    }

    private static ScrollList? ScrollOf(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollList>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    public bool IsOverElement(Vector2 screen) => HitTest(screen) != null;

    // ---- routing ----

    private void Route(InputState input)
    {
        if (!input.PointerFromTouch)
        {
            var pos = input.PointerPosition;
            if (input.GetButtonDown(0)) Down(-1, pos);
            Move(-1, pos);
            if (input.GetButtonUp(0)) Up(-1, pos);
            Hover(pos);
        }
        else if (_hovered != null)
        {
            _hovered.OnHover(false);
            _hovered = null;
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(t.FingerId, t.Position); break;
                case TouchPhase.Moved: Move(t.FingerId, t.Position); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: Move(t.FingerId, t.Position); Up(t.FingerId, t.Position); break;
            }
        }
        if (input.Wheel.Y != 0f && !input.PointerFromTouch)
            ScrollOf(HitTest(input.PointerPosition))?.Scroll(input.Wheel.Y);
    }

    private void Down(int id, Vector2 pos)
    {
        int existing = Find(id);
        if (existing >= 0) _presses.RemoveAt(existing);
        var hit = HitTest(pos);
        var press = new Press { Id = id, Start = pos };
        if (hit == null)
        {
            press.Root = true;
            _presses.Add(press);
            ForRootCanvases(down: true);
            return;
        }
        press.Scroll = ScrollOf(hit);
        var target = TargetOf(hit);
        if (target != null && target.AcceptsPointer)
        {
            press.Target = target;
            _presses.Add(press);
            target.OnPointerDown(new PointerInfo(id, pos, pos));
        }
        else _presses.Add(press);
    }

    private void Move(int id, Vector2 pos)
    {
        int i = Find(id);
        if (i < 0) return;
        var p = _presses[i];
        if (p.Scroll == null || p.Scroll.IsDestroyed) return;
        if (!p.Dragging)
        {
            if (Vector2.Distance(pos, p.Start) <= DragThreshold) return;
            p.Dragging = true;
            var target = p.Target;
            p.Target = null;
            _presses[i] = p;
            target?.OnPointerCancel();
            p.Scroll.BeginDrag(p.Start);
        }
        p.Scroll.DragTo(pos);
    }

    private void Up(int id, Vector2 pos)
    {
        int i = Find(id);
        if (i < 0) return;
        var p = _presses[i];
        _presses.RemoveAt(i);
        if (p.Dragging) p.Scroll?.EndDrag();
        if (p.Root)
        {
            ForRootCanvases(down: false);
            return;
        }
        if (p.Target is Component comp && (comp.IsDestroyed || !comp.IsActiveAndEnabled)) return;
        if (p.Target == null) return;
        bool over = TargetOf(HitTest(pos)) == p.Target;
        p.Target.OnPointerUp(new PointerInfo(id, pos, p.Start), over);
    }

    private void Hover(Vector2 pos)
    {
        var now = TargetOf(HitTest(pos));
        if (now is Component c && (c.IsDestroyed || !c.IsActiveAndEnabled)) now = null;
        if (ReferenceEquals(now, _hovered)) return;
        _hovered?.OnHover(false);
        _hovered = now;
        _hovered?.OnHover(true);
    }

    private void ForRootCanvases(bool down)
    {
        SortIfNeeded();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            if (i >= _canvases.Count) continue;
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            if (down) c.RaisePointerDown(); else c.RaisePointerUp();
        }
    }

    private int Find(int id)
    {
        for (int i = 0; i < _presses.Count; i++)
            if (_presses[i].Id == id) return i;
        return -1;
    }

    /// <summary>Whether a press is being held (by any pointer) on a control or the root.</summary>
    public int ActivePresses => _presses.Count;
}
