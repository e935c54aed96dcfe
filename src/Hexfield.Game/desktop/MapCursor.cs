using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The world map for the keyboard and the pad: a cursor over the areas the clouds have left. It starts on
/// an area the player can buy next, the arrows step it over the map's hexagons (holes and cloudy areas are
/// stepped over), Enter, Space or the pad's A press the area under it as a click would (the unlock dialog),
/// and the camera glides so the cursor never leaves the screen. Tab goes on to the menu's buttons.
/// </summary>
public sealed class MapCursor : Component, IFocusable
{
    public const string NAME = "MapCursor";

    public MapScene? mapScene;
    public MapCamera? mapCam;
    public Template? cursorTemplate;
    public float lift = 0.12f;
    public float pulse = 0.04f;
    public float pulseSpeed = 5f;
    /// <summary>The cursor is kept inside this much of the view from each edge.</summary>
    public float margin = 0.18f;
    /// <summary>Share of the way to a centred view the camera goes each second.</summary>
    public float glide = 6f;

    private GameObject? _mark;
    private MapHexagon? _area;
    private bool _lean = true;
    private readonly Dictionary<(int, int), MapHexagon> _byIndex = new();
    private (int C, int R) _min, _max;

    public MapHexagon? Area => _area;
    public bool Shown => FocusSystem.Current.ShowsCursor(this);
    public GameObject? Mark => _mark;

    public bool CanFocus => IsActiveAndEnabled && mapScene != null && mapScene.mapHexagons.Count > 0;
    public RectTransform? FocusRect => null;

    protected override void Start()
    {
        FocusSystem.Current.AddSurface(this);
        if (cursorTemplate != null)
        {
            _mark = cursorTemplate.Instantiate(Transform);
            _mark.SetActive(false);
        }
    }

    protected override void OnDestroy() => FocusSystem.Current.RemoveSurface(this);

    public void OnFocus(bool focused)
    {
        if (focused && (_area == null || !Visible(_area))) PlaceOnANextArea();
    }

    /// <summary>Puts the cursor on an area the player can buy now, nearest the avatar; else on the avatar's own.</summary>
    public void PlaceOnANextArea()
    {
        if (mapScene == null) return;
        var from = mapScene.avatar != null ? mapScene.avatar.Transform.Position : Vector3.Zero;
        MapHexagon? best = null, own = null;
        float bestD = float.MaxValue, ownD = float.MaxValue;
        foreach (var a in mapScene.mapHexagons)
        {
            if (!Visible(a)) continue;
            float d = Vector3.DistanceSquared(a.Transform.Position, from);
            if (a.WithinWalkingRange && a.team != HexTeam.TEAM_1 && d < bestD) { best = a; bestD = d; }
            if (d < ownD) { own = a; ownD = d; }
        }
        _area = best ?? own;
    }

    public void MoveTo(MapHexagon area) => _area = area;

    public void Submit()
    {
        if (_area == null) PlaceOnANextArea();
        if (_area == null || mapScene == null || mapCam?.gameUi is not { AllowInput: true }) return;
        if (_area.CanBePressed()) mapScene.PressArea(_area);
    }

    public bool Navigate(NavAction direction)
    {
        if (_area == null) PlaceOnANextArea();
        if (_area == null) return true;
        Index();
        var (rowsUp, colsRight) = ScreenSense();
        var next = HexSteps.Step(_area.Index, direction, ref _lean, c => _byIndex.ContainsKey(c), _min, _max, rowsUp, colsRight);
        _area = _byIndex.GetValueOrDefault(next, _area);
        return true;
    }

    /// <summary>Areas the player can see: not empty sea, not under the clouds.</summary>
    private static bool Visible(MapHexagon a) => !a.isEmpty && a.CloudState != CloudStates.SHOW && a.IsActiveAndEnabled;

    private void Index()
    {
        _byIndex.Clear();
        _min = (int.MaxValue, int.MaxValue);
        _max = (int.MinValue, int.MinValue);
        foreach (var a in mapScene!.mapHexagons)
        {
            if (!Visible(a)) continue;
            _byIndex.TryAdd(a.Index, a);
            _min = (Math.Min(_min.C, a.Index.Item1), Math.Min(_min.R, a.Index.Item2));
            _max = (Math.Max(_max.C, a.Index.Item1), Math.Max(_max.R, a.Index.Item2));
        }
    }

    // Which way rows and columns run on the screen, from two areas' places as the camera sees them.
    private (bool RowsUp, bool ColsRight) ScreenSense()
    {
        var cam = mapCam?.cam;
        if (cam == null || _area == null) return (true, true);
        bool rowsUp = true, colsRight = true, rowsKnown = false, colsKnown = false;
        var here = cam.WorldToViewportPoint(_area.Transform.Position);
        foreach (var (index, a) in _byIndex)
        {
            var v = cam.WorldToViewportPoint(a.Transform.Position);
            if (!rowsKnown && index.Item2 != _area.Index.Item2)
            {
                rowsUp = (v.Y > here.Y) == (index.Item2 > _area.Index.Item2);
                rowsKnown = true;
            }
            if (!colsKnown && index.Item2 == _area.Index.Item2 && index.Item1 != _area.Index.Item1)
            {
                colsRight = (v.X > here.X) == (index.Item1 > _area.Index.Item1);
                colsKnown = true;
            }
            if (rowsKnown && colsKnown) break;
        }
        return (rowsUp, colsRight);
    }

    protected override void LateUpdate()
    {
        if (_mark == null) return;
        bool show = Shown && _area != null;
        if (_mark.ActiveSelf != show) _mark.SetActive(show);
        if (!show) return;
        var pos = _area!.Transform.Position;
        _mark.Transform.Position = pos + new Vector3(0f, lift, 0f);
        _mark.Transform.LocalScale = new Vector3(1f + pulse * (0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * pulseSpeed)));
        mapCam?.KeepInView(pos, margin, glide * Time.UnscaledDeltaTime);
    }
}
