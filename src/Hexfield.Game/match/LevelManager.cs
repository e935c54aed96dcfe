using System.Collections;
using System.Runtime.InteropServices;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Drives one match: builds the board from the pre-game record, runs the turns of the player and the bots
/// until no one but one side can move, fills the empty cells, and reports the outcome. Also holds the move
/// rules: clone, jump and the conversion of the pieces next to the landing cell.
/// </summary>
public sealed class LevelManager : Component
{
    public const float CLONE_DELAY = 0.2f;
    public const float JUMP_DELAY = 0.5f;
    public const float CONVERSION_TAIL = 0.5f;
    public const float AFTER_PLAYER_WAIT = 1.0f;
    public const float BANNER_WAIT = 0.5f;
    public const float FILL_WAIT = 0.05f;
    public const float FINALE_WAIT = 1.0f;
    public const float SHAKE_DELAY = 0.5f;
    public const float VIBRATION_DELAY = 0.5f;

    public static LevelManager? Instance
    {
        get => RunSlot<LevelManager>.Get();
        private set => RunSlot<LevelManager>.Set(value);
    }

    public HexagonGrid? hexGrid;
    public Player? player;
    public List<Bot> bots = new();
    public GameCamera? gameCamera;
    public GameManager? manager;
    public GameUi? gameUi;
    public GridStyleSheet? gss;
    public bool playerDecided;

    /// <summary>Raised once a move has changed the board, with the mover's team (what follows the moves listens).</summary>
    public event Action<MoveAction, HexTeam>? OnActionPerformed;

    /// <summary>Raised once when no more moves will be played, just before the empty cells are filled.</summary>
    public event Action? OnPlayOver;

    /// <summary>Rounds begun so far (the balancing simulator reports it).</summary>
    public int RoundsPlayed { get; private set; }
    /// <summary>Empty cells handed out by the end-of-match fill.</summary>
    public int CellsFilled { get; private set; }
    /// <summary>From the player's banner until the player's decision.</summary>
    public bool IsPlayerTurn { get; private set; }
    /// <summary>Set once the outcome has been reported.</summary>
    public bool IsFinished { get; private set; }

    protected override void Start()
    {
        if (GameManager.Instance == null)
        {
            SceneManager.LoadScene(SceneNames.MAIN);
            return;
        }
        Instance = this;
        GameManager.Instance.OnLevelLoaded(this);
        Init();
    }

    // Neither the slot nor the screen registry may keep a finished match (its board, its camera) alive
    // after its scene ended.
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (gameUi != null && gameCamera != null && gameUi.cam == gameCamera.cam) gameUi.cam = null;
    }

    public void Init()
    {
        AudioManager.PlayNewSong();
        manager = GameManager.Instance!;
        gameUi = manager.gameUi;
        var pregame = manager.pregameData;
        gss = pregame.gss;
        hexGrid!.LoadFromJSON(pregame.levelJson?.Text, gss);
        WarmPool();
        player!.Init(gameUi!, hexGrid, gameCamera?.cam, gss);
        player.OnActionSelected += OnPlayerActionSelected;
        foreach (var bot in bots) bot.Init(hexGrid, pregame.botDifficulty);
        if (gameCamera != null)
        {
            // The banner, the buttons and the coin counter stand over the view: the board is framed around them.
            gameCamera.KeepClearOf(gameUi!.hudUi.Transform);
            gameCamera.KeepClearOf(gameUi.coinContainerUi.Transform);
            int cols = hexGrid.ColumnCount(), rows = hexGrid.RowCount();
            for (int c = 0; c < cols; c++)
                for (int r = 0; r < rows; r++)
                    if (hexGrid.GetHexagonTile(c, r) is { } tile) gameCamera.FramePoint(tile.Transform.Position);
            gameCamera.CenterX();
        }
        StartRoutine(IGameLoop());
        if (manager.LevelsCompleted == 0) gameUi!.tutorialUi.ShoHowToPlay();
        if (manager.LevelsCompleted >= 2) AdsManager.AttemptShowAd();
    }

    /// <summary>
    /// Makes every top and figure the match can need while the board loads, so none is built during play: a
    /// cell holds one top, and a team never has more figures than there are cells, the ones shrinking away
    /// standing on cells already taken (one move turns at most six, the spare). Only teams on the board play.
    /// A big board (an editor's) gets figures for what stands on it now and the pool makes the rest as teams
    /// grow, a few a move: a full set per team would cost more memory than the board itself.
    /// </summary>
    private void WarmPool()
    {
        var grid = hexGrid!;
        if (gss == null) return;
        int cells = 0;
        Span<int> pieces = stackalloc int[(int)HexTeam.TEAM_6 + 1];
        foreach (var tile in grid.tilesMap.Values)
        {
            if (tile == null) continue;
            cells++;
            if (tile.State >= (int)HexTeam.TEAM_1 && tile.State <= (int)HexTeam.TEAM_6) pieces[tile.State]++;
        }
        var batch = new List<(Template, int, Action<GameObject>?)>();
        if (gss.hexTopTemplate != null) batch.Add((gss.hexTopTemplate, cells, null));
        for (int t = (int)HexTeam.TEAM_1; t <= (int)HexTeam.TEAM_6; t++)
        {
            var style = gss.GetTeamStyle((HexTeam)t);
            if (pieces[t] == 0 || style.characterTemplate == null) continue;
            int figures = cells <= FULL_WARM_CELLS ? cells + TURNED_PER_MOVE : pieces[t] + TURNED_PER_MOVE;
            // Dressed as the team's figures are, so the first spawn finds the head already on.
            batch.Add((style.characterTemplate, figures,
                go => go.GetComponent<HexagonCharacter>()?.customization?.LoadModels(style.customizationData)));
        }
        // Together, so the world's lists of what is drawn and updated grow to a full board now.
        Pool.Warm(CollectionsMarshal.AsSpan(batch));
        // A move's conversion and pulses, and the next move's, run at once at most.
        for (int i = 0; i < READY_STEPS; i++) _steps.Push(new DelayedStep(this));
    }

    private const int READY_STEPS = 6;

    private const int TURNED_PER_MOVE = 6;

    /// <summary>Boards up to this many cells (every shipped level) get a full set of figures per team up front.</summary>
    public const int FULL_WARM_CELLS = 200;

    public IEnumerator IGameLoop()
    {
        bool playerRanOutOfmoves = false;
        bool botsRanOutOfMoves = false;
        HexTeam botTeamWithMovesLeft = HexTeam.TEAM_1;
        var wait = Wait.Seconds(FILL_WAIT);
        var decided = Wait.Until(() => playerDecided);
        // One of each wait for the whole match; the lengths are set as each turn starts them.
        var afterPlayer = Wait.Seconds(AFTER_PLAYER_WAIT);
        var banner = Wait.Seconds(BANNER_WAIT);
        var actionWait = Wait.Seconds(0f);
        var finale = Wait.Seconds(FINALE_WAIT);
        var hud = gameUi!.hudUi;

        while (!botsRanOutOfMoves)
        {
            RoundsPlayed++;
            playerRanOutOfmoves = !bots[0].HasAnyMove(HexTeam.TEAM_1);
            if (!playerRanOutOfmoves)
            {
                hud.SetTeamBanner(HexTeam.TEAM_1);
                gameUi.AllowInput = true;
                IsPlayerTurn = true;
                yield return decided;
                IsPlayerTurn = false;
                gameUi.AllowInput = false;
                playerDecided = false;
                yield return afterPlayer;
            }

            foreach (var bot in bots)
            {
                var action = bot.CalculateAction();
                if (action.action == ActionType.NONE) continue;
                hud.SetTeamBanner(bot.Team);
                yield return banner;
                actionWait.Seconds = PerformAction(action);
                yield return actionWait;
            }

            int botsWithMoves = 0;
            foreach (var bot in bots)
            {
                if (!bot.CanAct()) continue;
                botsWithMoves++;
                botTeamWithMovesLeft = bot.Team;
            }
            botsRanOutOfMoves = botsWithMoves == 0 || (botsWithMoves == 1 && playerRanOutOfmoves);
        }

        OnPlayOver?.Invoke();
        var teamToFill = playerRanOutOfmoves ? botTeamWithMovesLeft : HexTeam.TEAM_1;
        int cols = hexGrid!.ColumnCount(), rows = hexGrid.RowCount();
        for (int c = 0; c < cols; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                var tile = hexGrid.GetHexagonTile(c, r);
                if (tile == null || !tile.IsEmpty) continue;
                AudioManager.PlayHexClone();
                hexGrid.UpdateTile(c, r, teamToFill, refreshVisual: true);
                CellsFilled++;
                yield return wait;
            }
        }

        AudioManager.StopSong(fade: true);
        AudioManager.PlayLevelComplete();
        yield return finale;
        FinishGame();
    }

    /// <summary>The player's move, made at once inside the input event; the turn loop sees the flag next frame.</summary>
    public void OnPlayerActionSelected(MoveAction action)
    {
        PerformAction(action);
        playerDecided = true;
    }

    /// <summary>Makes the move and starts its conversions; the seconds until both are over.</summary>
    public float PerformAction(MoveAction action)
    {
        float delay;
        switch (action.action)
        {
            case ActionType.CLONE:
                PerformClone(action.from!, action.to!);
                AudioManager.PlayHexClone();
                delay = CLONE_DELAY;
                break;
            case ActionType.JUMP:
                PerformJump(action.from!, action.to!);
                AudioManager.PlayHexJump();
                delay = JUMP_DELAY;
                break;
            default:
                return 0f;
        }
        OnActionPerformed?.Invoke(action, action.to!.GetTeam());
        StartRoutine(IAttemptConvertAdjecentTiles(action.to!, delay));
        return delay + CONVERSION_TAIL;
    }

    public float PerformClone(HexagonTile from, HexagonTile to)
    {
        Place(from, to, ActionType.CLONE);
        to.CloneFrom(from);
        return CLONE_DELAY;
    }

    public float PerformJump(HexagonTile from, HexagonTile to)
    {
        Place(from, to, ActionType.JUMP);
        to.JumpFrom(from);
        gameCamera?.Shake(SHAKE_DELAY);
        StartRoutine(IDelayVibration(HapticKind.LightImpact, VIBRATION_DELAY));
        return JUMP_DELAY;
    }

    // The moves of the match as the board model made them, newest last, so they can be taken back. A ring:
    // only the last few turns are ever taken back.
    private const int HISTORY = 256;
    private readonly MoveChange[] _history = new MoveChange[HISTORY];
    private int _made;

    /// <summary>Moves made so far (the ones taken back are no longer counted).</summary>
    public int MovesMade => _made;

    // A move's first half on the board model; its conversions come later, into the same record.
    private void Place(HexagonTile from, HexagonTile to, ActionType kind)
    {
        var model = hexGrid!.Model;
        var move = new BoardMove(model.At(from.Index.Item1, from.Index.Item2), model.At(to.Index.Item1, to.Index.Item2), kind);
        _history[_made % HISTORY] = model.Place(move);
        _made++;
    }

    /// <summary>Every enemy piece next to the landing cell turns; converted pieces convert nothing in turn.</summary>
    public IEnumerator IAttemptConvertAdjecentTiles(HexagonTile from, float delay) => RentStep(delay, from, default);

    private MoveChange _loose;

    private void ConvertAround(HexagonTile from)
    {
        var grid = hexGrid!;
        var model = grid.Model;
        var mover = from.GetTeam();
        int landing = model.At(from.Index.Item1, from.Index.Item2);
        // The newest move landed here, unless a caller asked for conversions of its own.
        ref var change = ref _loose;
        if (_made > 0 && _history[(_made - 1) % HISTORY].Move.To == landing) change = ref _history[(_made - 1) % HISTORY];
        else _loose = new MoveChange { Move = new BoardMove(landing, landing, ActionType.NONE) };
        int n = model.CollectConversions(ref change);
        var cells = grid.FramedCells;
        for (int i = 0; i < n; i++)
        {
            model.Turn(ref change, i);
            cells[change.Turned[i]]!.DOMaterialChange(gss!.GetTeamStyle(mover).hexTopMat);
            if (i == 0) AudioManager.PlayHexTurn();
        }
        if (n > 0)
        {
            gameCamera?.Shake(SHAKE_DELAY);
            StartRoutine(IDelayVibration(HapticKind.LightImpact, VIBRATION_DELAY));
        }
    }

    /// <summary>
    /// The pieces a landing on the cell turns to the mover's team, in the order they turn. The match and
    /// anything that foretells a move (the capture preview) both ask the board model, so they can never disagree.
    /// </summary>
    public static void CollectConversions(HexagonGrid grid, (int, int) landing, HexTeam mover, List<HexagonTile> into)
    {
        into.Clear();
        var model = grid.Model;
        if (!model.Contains(landing.Item1, landing.Item2)) return;
        Span<int> turned = stackalloc int[BoardModel.SINGLE_RING_CELLS];
        int n = model.CollectConversions(model.At(landing.Item1, landing.Item2), mover, turned);
        var cells = grid.FramedCells;
        for (int i = 0; i < n; i++) into.Add(cells[turned[i]]!);
    }

    public IEnumerator IDelayVibration(HapticKind kind, float delay) => RentStep(delay, null, kind);

    private static void Pulse(HapticKind kind)
    {
        if (kind == HapticKind.LightImpact) Haptics.LightImpact();
        else Haptics.SoftImpact();
    }

    // The routines of a move (its conversions, its haptic pulses) wait and then do one thing: their bodies are
    // kept and handed out again, where a method with yields would be a new object for every move.
    private readonly Stack<DelayedStep> _steps = new();

    private DelayedStep RentStep(float delay, HexagonTile? landing, HapticKind pulse)
    {
        var step = _steps.Count > 0 ? _steps.Pop() : new DelayedStep(this);
        step.Set(delay, landing, pulse);
        return step;
    }

    /// <summary>Waits game seconds, then converts around a landing cell or, without one, gives a haptic pulse.</summary>
    private sealed class DelayedStep(LevelManager match) : IEnumerator
    {
        private readonly WaitSeconds _wait = new(0f);
        private HexagonTile? _landing;
        private HapticKind _pulse;
        private int _state;

        public void Set(float delay, HexagonTile? landing, HapticKind pulse)
        {
            _wait.Seconds = delay;
            _landing = landing;
            _pulse = pulse;
            _state = 0;
        }

        public object? Current => _state == 1 ? _wait : null;

        public bool MoveNext()
        {
            if (_state != 1)
            {
                if (_state != 0) return false;
                _state = 1;
                return true;
            }
            _state = 2;
            var landing = _landing;
            _landing = null;
            if (landing != null) match.ConvertAround(landing);
            else Pulse(_pulse);
            // Done: back for the next move (one stopped half way is simply dropped).
            match._steps.Push(this);
            return false;
        }

        public void Reset() => _state = 0;
    }

    public void FinishGame()
    {
        var results = hexGrid!.CalculateTeamPiecesSum();
        var winner = results[0].team;
        var post = manager!.postgameData;
        post.results = results;
        post.isWin = winner == HexTeam.TEAM_1;
        post.coinsAwarded = post.isWin ? manager.economyConfig.baseCoinWinReward : manager.economyConfig.baseLoseWinReward;
        IsFinished = true;
        if (post.isWin) manager.OnLevelCompleted();
        else manager.OnLevelFailed();
    }
}
