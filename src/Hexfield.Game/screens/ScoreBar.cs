using System.Globalization;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The score under the turn banner: one segment per team still on the board, with its colour, emblem and
/// piece count, kept up to date as pieces land and turn. A team that loses its last piece gets a short
/// call-out, and so does the end of play ("Board full!" or "No moves left!"). The counts are read every
/// frame through <see cref="IPieceCounts"/>, but labels change only when a count does, and every text they
/// can show is made and parsed when the match binds, so play allocates nothing.
/// </summary>
public sealed class ScoreBar : Component
{
    public const int TEAMS = 7;
    public const string BOARD_FULL = "Gameplay.BoardFull";
    public const string NO_MOVES_LEFT = "Gameplay.NoMovesLeft";
    /// <summary>The call-out of a team that lost its last piece, by team number ("You are out!" for the player).</summary>
    public static readonly string[] OUT_IDS =
        ["", "Gameplay.YouAreOut", "Gameplay.RedOut", "Gameplay.BlueOut", "Gameplay.GreenOut", "Gameplay.PurpleOut", "Gameplay.OrangeOut"];

    public const float CALLOUT_TIME = 1.6f;
    public const float CALLOUT_POP = 0.2f;
    public const float CALLOUT_FADE = 0.35f;
    public const float BUMP_TIME = 0.3f;
    public const float BUMP_SCALE = 0.18f;
    /// <summary>How dark an emblem is against its team's colour (as on the tops).</summary>
    public const float EMBLEM_SHADE = 0.3f;

    /// <summary>By team number; 0 unused.</summary>
    public ScoreSegment?[] segments = new ScoreSegment?[TEAMS];
    /// <summary>The emblem of each team, by team number.</summary>
    public Texture?[] emblems = new Texture?[TEAMS];
    public float segmentWidth = 124f;
    public float gap = 10f;

    public GameObject? callout;
    public OpacityGroup? calloutGroup;
    public Label? calloutText;
    public Picture? calloutEmblem;

    private IPieceCounts? _source;
    private GridStyleSheet? _gss;
    private readonly int[] _counts = new int[TEAMS];
    private readonly int[] _shown = new int[TEAMS];
    private readonly float[] _bump = new float[TEAMS];
    private string[] _numbers = [];
    private readonly RichTextCache _parses = new();

    // Call-outs waiting their turn: a team number, or BOARD_FULL_CALL / NO_MOVES_CALL.
    private const int BOARD_FULL_CALL = -1, NO_MOVES_CALL = -2;
    private readonly int[] _queue = new int[TEAMS + 2];
    private int _queued;
    private float _calloutLeft;

    /// <summary>The board the score reads, or none between matches.</summary>
    public IPieceCounts? Source => _source;

    /// <summary>The count a team's segment shows, or 0 when the team has no segment.</summary>
    public int ShownCount(HexTeam team) => Math.Max(0, _shown[(int)team]);

    /// <summary>Whether the team has a segment on the bar now.</summary>
    public bool IsShown(HexTeam team) => segments[(int)team]?.GameObject.ActiveSelf == true;

    /// <summary>The text of the call-out on screen, or none.</summary>
    public string? CalloutShowing => _calloutLeft > 0f && calloutText != null ? calloutText.Text : null;

    /// <summary>
    /// Starts reading a match's board. Every number up to the board's size and every call-out text of the
    /// current language is made and parsed here, once.
    /// </summary>
    public void Bind(IPieceCounts source, GridStyleSheet? gss)
    {
        _source = source;
        _gss = gss;
        source.CountPieces(_counts);
        int cells = 0;
        foreach (int n in _counts) cells += n;
        if (_numbers.Length <= cells)
        {
            var numbers = new string[cells + 1];
            for (int i = 0; i < numbers.Length; i++)
            {
                numbers[i] = i < _numbers.Length ? _numbers[i] : i.ToString(CultureInfo.InvariantCulture);
                _parses.Add(numbers[i]);
            }
            _numbers = numbers;
        }
        if (calloutText != null)
        {
            LocManager.UpdateText(calloutText);
            calloutText.SharedParses = _parses;
            for (int t = 1; t < TEAMS; t++) _parses.Add(LocManager.Get(OUT_IDS[t]));
            _parses.Add(LocManager.Get(BOARD_FULL));
            _parses.Add(LocManager.Get(NO_MOVES_LEFT));
        }
        for (int t = 1; t < TEAMS; t++)
        {
            _shown[t] = -1;
            _bump[t] = 0f;
            if (segments[t] is not { } s) continue;
            if (s.count != null) s.count.SharedParses = _parses;
            if (s.emblem != null) s.emblem.Texture = emblems[t];
        }
        ClearCallouts();
        Refresh();
    }

    /// <summary>Stops reading the board (the match ended); the bar empties.</summary>
    public void Unbind()
    {
        _source = null;
        _gss = null;
        ClearCallouts();
        for (int t = 1; t < TEAMS; t++)
        {
            _shown[t] = -1;
            segments[t]?.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Play is over and the empty cells are about to be filled: says why the match ends, at once. The results
    /// follow about a second later, so a call-out still standing or waiting gives way rather than hold it back.
    /// </summary>
    public void AnnounceEnd()
    {
        if (_source == null) return;
        _source.CountPieces(_counts);
        _queued = 0;
        _calloutLeft = 0f;
        Enqueue(_counts[0] == 0 ? BOARD_FULL_CALL : NO_MOVES_CALL);
    }

    // After the frame's moves, routines and tweens, so the bar shows the board as this frame left it.
    protected override void LateUpdate()
    {
        if (_source == null) return;
        Refresh();
        float dt = Time.DeltaTime;
        for (int t = 1; t < TEAMS; t++)
        {
            if (segments[t] is not { } s || !s.GameObject.ActiveSelf) continue;
            if (_gss?.GetTeamStyle((HexTeam)t).hexTopMat is { } m)
            {
                if (s.face != null) s.face.Color = m.Color;
                if (s.emblem != null) s.emblem.Color = Shade(m.Color);
            }
            if (_bump[t] > 0f)
            {
                _bump[t] = MathF.Max(0f, _bump[t] - dt / BUMP_TIME);
                float k = MathF.Sin(_bump[t] * MathF.PI);
                if (s.count != null) s.count.Transform.LocalScale = new Vector3(1f + BUMP_SCALE * k);
            }
        }
        StepCallout(dt);
    }

    public static Color Shade(Color c) => new(c.R * EMBLEM_SHADE, c.G * EMBLEM_SHADE, c.B * EMBLEM_SHADE, c.A);

    private void Refresh()
    {
        _source!.CountPieces(_counts);
        bool relayout = false;
        for (int t = 1; t < TEAMS; t++)
        {
            int n = _counts[t], before = _shown[t];
            if (n == before) continue;
            if (before > 0 && n == 0) Enqueue(t);
            if (before > 0 && n > 0) _bump[t] = 1f;
            if ((before > 0) != (n > 0) || before < 0) relayout = true;
            _shown[t] = n;
            if (segments[t] is not { } s) continue;
            if (s.count != null) s.count.Text = n < _numbers.Length ? _numbers[n] : n.ToString(CultureInfo.InvariantCulture);
        }
        if (relayout) Layout();
    }

    // The segments of the teams on the board, side by side and centred; narrower when many teams play.
    private void Layout()
    {
        int n = 0;
        for (int t = 1; t < TEAMS; t++)
            if (_shown[t] > 0 && segments[t] != null) n++;
        float total = GetComponent<RectTransform>()?.Rect.Width ?? segmentWidth * n;
        float w = n == 0 ? segmentWidth : MathF.Min(segmentWidth, (total - gap * (n - 1)) / n);
        float x = -(w * n + gap * (n - 1)) * 0.5f + w * 0.5f;
        for (int t = 1; t < TEAMS; t++)
        {
            if (segments[t] is not { } s) continue;
            bool on = _shown[t] > 0;
            s.GameObject.SetActive(on);
            if (!on || s.GetComponent<RectTransform>() is not { } rect) continue;
            rect.SizeDelta = new Vector2(w, rect.SizeDelta.Y);
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
            x += w + gap;
        }
    }

    private void Enqueue(int call)
    {
        if (_queued < _queue.Length) _queue[_queued++] = call;
        if (_calloutLeft <= 0f) NextCallout();
    }

    private void NextCallout()
    {
        if (_queued == 0 || calloutText == null)
        {
            _calloutLeft = 0f;
            callout?.SetActive(false);
            return;
        }
        int call = _queue[0];
        for (int i = 1; i < _queued; i++) _queue[i - 1] = _queue[i];
        _queued--;
        calloutText.Text = LocManager.Get(call switch
        {
            BOARD_FULL_CALL => BOARD_FULL,
            NO_MOVES_CALL => NO_MOVES_LEFT,
            _ => OUT_IDS[call],
        });
        if (calloutEmblem != null)
        {
            bool team = call > 0;
            calloutEmblem.GameObject.SetActive(team);
            if (team)
            {
                calloutEmblem.Texture = emblems[call];
                calloutEmblem.Color = _gss?.GetTeamStyle((HexTeam)call).hexTopMat?.Color ?? Color.White;
            }
        }
        _calloutLeft = CALLOUT_TIME;
        callout?.SetActive(true);
        StepCallout(0f);
    }

    // Pops in, stands, fades out; then the next one waiting.
    private void StepCallout(float dt)
    {
        if (_calloutLeft <= 0f) return;
        _calloutLeft -= dt;
        if (_calloutLeft <= 0f)
        {
            NextCallout();
            return;
        }
        float age = CALLOUT_TIME - _calloutLeft;
        float pop = Math.Clamp(age / CALLOUT_POP, 0f, 1f);
        // Overshoots a little before it settles.
        float scale = 0.6f + 0.4f * pop + 0.12f * MathF.Sin(pop * MathF.PI);
        if (callout != null) callout.Transform.LocalScale = new Vector3(scale);
        if (calloutGroup != null) calloutGroup.Alpha = Math.Clamp(_calloutLeft / CALLOUT_FADE, 0f, 1f) * pop;
    }

    private void ClearCallouts()
    {
        _queued = 0;
        _calloutLeft = 0f;
        callout?.SetActive(false);
    }
}
