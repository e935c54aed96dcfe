using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The small board on the how-to-play pages, acting out each page's lesson in a loop: selecting a piece shows
/// its markers; a clone and a jump; a landing that turns the enemy pieces next to it; the fill at the end.
/// The hand points and clicks where the player would. Each frame is worked out from the page and the time
/// into its loop alone (<see cref="Compose"/>), so any moment of a lesson can be shown and checked.
/// </summary>
public sealed class TutorialLesson : Component
{
    public TutorialUi? tutorial;
    public int columns = 7;
    public int rows = 3;
    /// <summary>Cells row by row from the top, <see cref="columns"/> to a row; odd rows stand half a cell right.</summary>
    public Picture?[] cells = [];
    /// <summary>The move marker drawn on each cell.</summary>
    public Picture?[] marks = [];
    /// <summary>The emblem on each cell's piece.</summary>
    public Picture?[] emblems = [];
    public Texture? playerEmblem, enemyEmblem;
    public RectTransform? hand;
    /// <summary>Where the hand's fingertip sits from its own centre.</summary>
    public Vector2 fingertip = new(-8f, 40f);
    /// <summary>Where the hand waits between clicks, in the board's space.</summary>
    public Vector2 handRest;
    /// <summary>One dot per page; the page on screen is lit.</summary>
    public Picture?[] dots = [];
    public Color player, enemy, clone, jump, empty;
    public Color dotOn = Color.White, dotOff = new(1f, 1f, 1f, 0.3f);

    /// <summary>How long each page's lesson runs before it starts again.</summary>
    public static readonly float[] PERIODS = [0f, 4f, 7f, 6f, 5.5f];

    // The pieces of each lesson.
    public static readonly (int c, int r) PIECE = (2, 1), CLONE_TO = (3, 1), JUMP_TO = (4, 0);
    public static readonly (int c, int r) JUMPER = (1, 1), LANDING = (3, 1), FAR_ENEMY = (6, 1);
    public static readonly (int c, int r)[] ENEMIES = [(3, 0), (4, 1), (4, 2)];
    public static readonly (int c, int r)[] FILL_START_PLAYER = [(1, 0), (2, 0), (1, 1), (2, 1), (3, 1), (2, 2)];
    public static readonly (int c, int r)[] FILL_START_ENEMY = [(5, 0), (5, 1), (6, 2)];

    private const float MOVE_TIME = 0.5f, PRESS_TIME = 0.15f, MARK_STAGGER = 0.04f, FLIP_TIME = 0.2f, FLIP_STAGGER = 0.15f, FILL_STEP = 0.12f;

    private int _page = -1;
    private float _time;

    /// <summary>The time into the page's loop.</summary>
    public float LessonTime => _time;

    protected override void OnEnable()
    {
        _page = -1;
        _time = 0f;
    }

    protected override void LateUpdate()
    {
        int page = tutorial?.Page ?? 0;
        if (page != _page)
        {
            _page = page;
            _time = 0f;
        }
        else _time += Time.UnscaledDeltaTime;
        if (page <= 0 || page >= PERIODS.Length) return;
        if (_time >= PERIODS[page]) _time %= PERIODS[page];
        Compose(page, _time);
    }

    public static int Distance((int c, int r) a, (int c, int r) b)
    {
        // Odd rows stand half a cell to the right: to cube coordinates and back.
        int ax = a.c - (a.r - (a.r & 1)) / 2, bx = b.c - (b.r - (b.r & 1)) / 2;
        int dx = ax - bx, dz = a.r - b.r, dy = -dx - dz;
        return Math.Max(Math.Abs(dx), Math.Max(Math.Abs(dy), Math.Abs(dz)));
    }

    private int At((int c, int r) cell) => cell.r * columns + cell.c;

    // ---- what a cell shows ----

    private enum Look { Empty, Player, Enemy }

    private readonly Look[] _looks = new Look[64];
    private readonly float[] _scale = new float[64];
    private readonly float[] _squash = new float[64];
    private readonly int[] _mark = new int[64]; // 0 none, 1 clone, 2 jump

    /// <summary>The colour a cell shows now.</summary>
    public Color CellColour(int c, int r) => cells[r * columns + c]?.Color ?? Color.Clear;

    /// <summary>The marker a cell shows now: 0 none, 1 clone, 2 jump.</summary>
    public int MarkOf(int c, int r) => _mark[r * columns + c];

    /// <summary>Shows the page's lesson as it stands at time t of its loop.</summary>
    public void Compose(int page, float t)
    {
        int n = columns * rows;
        for (int i = 0; i < n; i++)
        {
            _looks[i] = Look.Empty;
            _scale[i] = 1f;
            _squash[i] = 1f;
            _mark[i] = 0;
        }
        var handAt = handRest;
        float handPress = 0f;
        switch (page)
        {
            case 1: Select(t, ref handAt, ref handPress); break;
            case 2: CloneThenJump(t, ref handAt, ref handPress); break;
            case 3: Convert(t, ref handAt, ref handPress); break;
            default: Fill(t); break;
        }
        for (int i = 0; i < n; i++) Paint(i);
        if (hand != null)
        {
            hand.GameObject.SetActive(page != 4);
            hand.AnchoredPosition = handAt - fingertip + new Vector2(0f, -6f) * handPress;
        }
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] != null) dots[i]!.Color = i + 1 == page ? dotOn : dotOff;
    }

    private void Paint(int i)
    {
        if (i >= cells.Length || cells[i] is not { } cell) return;
        var look = _looks[i];
        cell.Color = look switch { Look.Player => player, Look.Enemy => enemy, _ => empty };
        cell.Transform.LocalScale = new Vector3(_scale[i] * _squash[i], _scale[i], 1f);
        if (i < marks.Length && marks[i] is { } mark)
        {
            mark.GameObject.SetActive(_mark[i] != 0);
            mark.Color = _mark[i] == 1 ? clone : jump;
        }
        if (i < emblems.Length && emblems[i] is { } emblem)
        {
            emblem.GameObject.SetActive(look != Look.Empty);
            emblem.Texture = look == Look.Enemy ? enemyEmblem : playerEmblem;
            var shade = look == Look.Enemy ? enemy : player;
            emblem.Color = new Color(shade.R * 0.3f, shade.G * 0.3f, shade.B * 0.3f, 1f);
        }
    }

    private Vector2 Centre((int c, int r) cell) =>
        cells.Length > At(cell) && cells[At(cell)] is { } p ? p.RectTransform.AnchoredPosition : Vector2.Zero;

    // The hand glides from one point to another over [start, start + MOVE_TIME].
    private static Vector2 Glide(Vector2 from, Vector2 to, float t, float start)
    {
        float k = Math.Clamp((t - start) / MOVE_TIME, 0f, 1f);
        k = k * k * (3f - 2f * k);
        return MathX.Lerp(from, to, k);
    }

    private static float Press(float t, float at) => t >= at && t < at + PRESS_TIME ? 1f : 0f;

    // A short swell on whatever just changed.
    private static float Pop(float t, float at) => t < at ? 1f : 1f + 0.25f * MathF.Max(0f, 1f - (t - at) / 0.3f) * MathF.Sin(MathF.Min(1f, (t - at) / 0.3f) * MathF.PI);

    private void ShowMarks((int c, int r) from, float t, float at)
    {
        if (t < at) return;
        int k = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                if (_looks[i] != Look.Empty) continue;
                int d = Distance(from, (c, r));
                if (d < 1 || d > 2) continue;
                if (t >= at + MARK_STAGGER * k++) _mark[i] = d;
            }
    }

    // Page 1: clicking a piece shows where it can go.
    private void Select(float t, ref Vector2 handAt, ref float press)
    {
        _looks[At(PIECE)] = Look.Player;
        const float click = 0.9f;
        handAt = Glide(handRest, Centre(PIECE), t, 0.3f);
        press = Press(t, click);
        _scale[At(PIECE)] = Pop(t, click);
        ShowMarks(PIECE, t, click + 0.1f);
    }

    // Page 2: a clone to a neighbouring cell, then a jump two cells away.
    private void CloneThenJump(float t, ref Vector2 handAt, ref float press)
    {
        bool jumping = t >= 3.5f;
        float s = jumping ? t - 3.5f : t;
        var target = jumping ? JUMP_TO : CLONE_TO;
        const float select = 0.8f, move = 1.9f;
        _looks[At(PIECE)] = Look.Player;
        handAt = s < 1.2f ? Glide(handRest, Centre(PIECE), s, 0.3f) : Glide(Centre(PIECE), Centre(target), s, 1.2f);
        press = Press(s, select) + Press(s, move);
        if (s < move)
        {
            _scale[At(PIECE)] = Pop(s, select);
            ShowMarks(PIECE, s, select + 0.1f);
            return;
        }
        _looks[At(target)] = Look.Player;
        _scale[At(target)] = Pop(s, move);
        if (jumping) _looks[At(PIECE)] = Look.Empty;
    }

    // Page 3: a jump next to enemy pieces turns every one of them; one further away stays.
    private void Convert(float t, ref Vector2 handAt, ref float press)
    {
        const float select = 0.8f, move = 1.9f, flips = 2.3f;
        _looks[At(FAR_ENEMY)] = Look.Enemy;
        for (int k = 0; k < ENEMIES.Length; k++)
        {
            int i = At(ENEMIES[k]);
            float at = flips + FLIP_STAGGER * k;
            _looks[i] = t < at + FLIP_TIME * 0.5f ? Look.Enemy : Look.Player;
            if (t >= at && t < at + FLIP_TIME) _squash[i] = MathF.Abs(MathF.Cos((t - at) / FLIP_TIME * MathF.PI));
        }
        handAt = t < 1.2f ? Glide(handRest, Centre(JUMPER), t, 0.3f) : Glide(Centre(JUMPER), Centre(LANDING), t, 1.2f);
        press = Press(t, select) + Press(t, move);
        if (t < move)
        {
            _looks[At(JUMPER)] = Look.Player;
            _scale[At(JUMPER)] = Pop(t, select);
            ShowMarks(JUMPER, t, select + 0.1f);
            return;
        }
        _looks[At(LANDING)] = Look.Player;
        _scale[At(LANDING)] = Pop(t, move);
    }

    // Page 4: when nobody can move, the empty cells fill, column by column.
    private void Fill(float t)
    {
        foreach (var cell in FILL_START_PLAYER) _looks[At(cell)] = Look.Player;
        foreach (var cell in FILL_START_ENEMY) _looks[At(cell)] = Look.Enemy;
        int k = 0;
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
            {
                int i = r * columns + c;
                if (_looks[i] != Look.Empty) continue;
                float at = 0.8f + FILL_STEP * k++;
                if (t < at) continue;
                _looks[i] = Look.Player;
                _scale[i] = Pop(t, at);
            }
    }
}
