/*
 * Carries a run from start-up through map, match and results and back, keeping the counters that
 * outlive a scene. Awake claims Instance, and Init restores stored progress before opening the
 * map. A match starts by filling pregameData, in OnBattleButtonPressed or StartTestGame, and both
 * go on to StartGame. OnLevelCompleted or OnLevelFailed then settles coins and streak and opens
 * the results, from which the continue and retry handlers lead on. Scene changes go through
 * gameUi.loadingScreenUi, and pregameData.isTest decides whether a match may touch progress,
 * streak and coins.
 */
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Lives for the whole run: progress, losing streak and coins, the records that pass between scenes, the
/// choice of the next level and of the bots' strength, and every change of scene.
/// </summary>
public sealed class GameManager : Component
{
    public const string LEVELS_COMPLETED_KEY = "GM.LevelsCompleted";
    public const string LOSS_STREAK_KEY = "GM.LossStream";
    /// <summary>
    /// CurrencyKey fills the placeholder with the enum member's name, so Coins is written under
    /// "GM.Coins"; renaming the member would change the key.
    /// </summary>
    public const string CURRENCY_KEY = "GM.{0}";
    public const string HAPTICS_KEY = "GM.HapticsActive";
    public const string MAP_NAME = "Map1";
    public const string LEVEL_PATH = "Levels/Level_{0}";
    public const int TARGET_FRAME_RATE = 60;
    public const float LOSS_STREAK_STEP = 0.2f;
    public const double LEAVE_WITHOUT_LOSS_SECONDS = 25;


    public static int BONUS_LEVEL_STEP = int.MaxValue;

    public static GameManager? Instance
    {
        get => RunSlot<GameManager>.Get();
        private set => RunSlot<GameManager>.Set(value);
    }

    public int LevelsCompleted { get; private set; }
    public int LossStreak { get; private set; }
    public int LevelsUntilBonusLevel { get; private set; }
    public PreGameData pregameData;
    public PostGameData postgameData;
    public GridStyleSheet? defaultGss;
    public MapGameState? mapState;
    private float[] botDifficulties = [];
    public GameUi? gameUi;
    public CustomizationItemManager? customizationManager;
    public int TotalLevels;
    public EconomyConfig economyConfig = new();
    private readonly Dictionary<CurrencyType, int> currencies;

    /// <summary>The local clock (tests set their own).</summary>
    public Func<DateTime> LocalClock = () => DateTime.Now;

    public GameManager()
    {
        pregameData = new PreGameData();
        postgameData = new PostGameData();
        // GetCurrencyAmount and ChangeCurrencyBalance index this dictionary directly and throw for
        // a missing key, so a new currency needs its entry here.
        currencies = new Dictionary<CurrencyType, int> { [CurrencyType.Coins] = 0 };
    }

    /// <summary>The authored bot strength per level slot.</summary>
    public float[] BotDifficulties { get => botDifficulties; set => botDifficulties = value ?? []; }

    protected override void Awake()
    {
        // The first instance keeps the slot. A later copy destroys its own object and returns
        // before Init, so stored values are not read over the running ones.
        if (Instance != null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        // The UI must outlive scenes too, because its loading screen performs each scene change.
        if (gameUi != null) GameObject.DontDestroyOnLoad(gameUi.GameObject);
        Instance = this;
        Init();
    }

    /// <summary>
    /// Needs customizationManager, defaultGss and gameUi assigned beforehand. The counters are read
    /// first because the coin display below shows the restored amount.
    /// </summary>
    private void Init()
    {
        Time.TargetFrameRate = TARGET_FRAME_RATE;
        LevelsCompleted = StoredKeys.LevelsCompleted.Read();
        LossStreak = StoredKeys.LossStreak.Read();
        currencies[CurrencyType.Coins] = StoredKeys.Coins.Read();
        LevelsUntilBonusLevel = BONUS_LEVEL_STEP;
        mapState = MapGameState.Load(MAP_NAME);
        customizationManager!.Init();
        defaultGss!.Init();
        // Hands the player's customization object to the TEAM_1 style, which ties that team to the
        // player's look.
        defaultGss.GetTeamStyle(HexTeam.TEAM_1).customizationData = customizationManager.playerCustomizationData;
        gameUi!.coinContainerUi.SetAmount(GetCurrencyAmount(CurrencyType.Coins), false);
        Haptics.Active = StoredKeys.Haptics.Read() == 1;
        LoadMapScene();
        AdsManager.Init();
    }

    private static string CurrencyKey(CurrencyType c) => string.Format(CURRENCY_KEY, c.ToString());

    // ---- progress ----

    public static void SetLossStreak(int streak)
    {
        // Clamped before use, so memory and storage receive the same value; storage is written
        // even when no manager exists.
        streak = Math.Clamp(streak, StoredKeys.LossStreak.Min, StoredKeys.LossStreak.Max);
        if (Instance != null) Instance.LossStreak = streak;
        StoredKeys.LossStreak.Write(streak);
    }

    public void IncrementLossStreak() => SetLossStreak(StoredKeys.Next(LossStreak));

    private void IncrementLevelsCompleted()
    {
        LevelsCompleted = StoredKeys.Next(LevelsCompleted);
        StoredKeys.LevelsCompleted.Write(LevelsCompleted);
    }

    public int GetCurrentLevelIndex() => LevelsCompleted + 1;

    // ---- scenes ----

    public void LoadMapScene()
    {
        gameUi!.mainMenuUi.Show(true);
        gameUi.mainMenuUi.ShowPlayButton(true);
        gameUi.coinContainerUi.Show(true);
        gameUi.loadingScreenUi.Init(SceneNames.MAP);
    }

    public void LoadCustomizationScene()
    {
        gameUi!.mainMenuUi.Show(false);
        gameUi.loadingScreenUi.Init(SceneNames.CUSTOMIZATION);
    }

    private void LoadLevelScene() => gameUi!.loadingScreenUi.Init(SceneNames.LEVEL);

    private void LoadResultsScene()
    {
        // A test match pays nothing, so the award is zeroed before any sum is made from it.
        if (pregameData.isTest) postgameData.coinsAwarded = 0;
        int c = postgameData.coinsAwarded;
        int p = GetCurrencyAmount(CurrencyType.Coins);
        // The old balance is recorded before ChangeCurrencyBalance alters it. currentCoins uses
        // the same saturating addition, so the results agree with the purse: 20 coins and an award
        // of 10 give 20 and 30.
        postgameData.previousCoins = p;
        postgameData.currentCoins = StoredKeys.AddCoins(p, c);
        ChangeCurrencyBalance(CurrencyType.Coins, c);
        gameUi!.loadingScreenUi.Init(SceneNames.RESULTS);
    }

    public void OnLevelLoaded(LevelManager level) => gameUi!.cam = level.gameCamera?.cam;

    public void OnBattleButtonPressed()
    {
        // Clearing also drops isTest, which otherwise stays set after an editor match.
        pregameData.Clear();
        pregameData.levelNumber = LevelsCompleted + 1;
        pregameData.levelJson = GetLevelAssetByLevelNumber(pregameData.levelNumber);
        pregameData.gss = defaultGss;
        // Slots repeat once all are used: with 5 slots and 7 levels completed, index 2 is taken.
        // The array must not be empty, as its length is the divisor.
        float slot = botDifficulties[LevelsCompleted % botDifficulties.Length];
        // Each loss in the streak eases the bots by 0.2, never below 0: a slot of 0.5 becomes 0.1
        // after two losses and 0 after three.
        pregameData.botDifficulty = Math.Max(0f, slot - LossStreak * LOSS_STREAK_STEP);
        StartGame();
    }

    public void StartGame()
    {
        // Expects pregameData to be filled already. It resets only the results and the start time,
        // which lets a test retry replay the same board.
        postgameData.Clear();
        pregameData.startTime = LocalClock();
        LoadLevelScene();
        gameUi!.mainMenuUi.Show(false);
        gameUi.hudUi.Show(true);
    }

    /// <summary>Plays a board from the editor; its end leads back to the editor.</summary>
    public void StartTestGame(TextAsset level)
    {
        pregameData.levelJson = level;
        // The style sheet and level number of an earlier match are kept; defaults fill in only
        // when none is set.
        pregameData.gss ??= defaultGss;
        if (pregameData.levelNumber <= 0) pregameData.levelNumber = GetCurrentLevelIndex();
        pregameData.isTest = true;
        // The editor hides the coin counter on opening, so it is brought back for the match.
        gameUi!.coinContainerUi.Show(true);
        StartGame();
    }

    public void OnLevelCompleted()
    {
        if (!pregameData.isTest)
        {
            IncrementLevelsCompleted();
            SetLossStreak(0);
        }
        LoadResultsScene();
        gameUi!.hudUi.Show(false);
    }

    public void OnLevelFailed()
    {
        // Coins are settled before the streak grows; the streak plays no part in the award.
        LoadResultsScene();
        if (!pregameData.isTest) IncrementLossStreak();
        gameUi!.hudUi.Show(false);
    }

    public void OnContinueButtonPressed()
    {
        AudioManager.PlayButtonClick();
        // Test matches return to the editor and skip the map.
        if (pregameData.isTest)
        {
            HideEndPanels();
            LoadEditorScene();
            return;
        }
        LoadMapScene();
        gameUi!.mainMenuUi.Show(true);
        HideEndPanels();
    }

    /// <summary>
    /// The defeat panel's second button: the same level once more, chosen the usual way (the loss already
    /// counts in the streak), or the same tried-out board again.
    /// </summary>
    public void OnRetryButtonPressed()
    {
        AudioManager.PlayButtonClick();
        HideEndPanels();
        // A test keeps its pregameData and just restarts. A normal retry rebuilds it, so the
        // streak including this loss lowers the bot strength.
        if (pregameData.isTest) StartGame();
        else OnBattleButtonPressed();
    }

    private void HideEndPanels()
    {
        gameUi!.gameOverUi.Show(false);
        gameUi.levelCompleteUi.Show(false);
    }

    /// <summary>Whether leaving the running match now would count as a loss.</summary>
    public bool LeavingCountsAsLoss() =>
        !pregameData.isTest && (LocalClock() - pregameData.startTime).TotalSeconds > LEAVE_WITHOUT_LOSS_SECONDS;

    /// <summary>Leaving costs a loss only after the first 25 seconds; no coins, no results.</summary>
    public void OnLeaveMatchButtonPressed()
    {
        AudioManager.StopSong(true);
        gameUi!.hudUi.Show(false, true, BaseScreenUi.FADE_TIME);
        // Must be asked before OnContinueButtonPressed moves on. Exactly 25 seconds still costs
        // nothing, since the comparison is strict.
        if (LeavingCountsAsLoss()) IncrementLossStreak();
        OnContinueButtonPressed();
    }

    private void LoadEditorScene()
    {
        gameUi!.mainMenuUi.Show(false);
        gameUi.loadingScreenUi.Init(SceneNames.EDITOR);
    }

    // ---- levels ----

    public TextAsset? GetLevelAssetByLevelNumber(int number)
    {
        int file = number;
        if (TotalLevels != 0)
        {
            // Level numbers count from 1 and wrap around: with 10 levels, 11 loads file 1, while
            // 10 and 20 leave remainder 0 and load file 10. A TotalLevels of 0 turns wrapping off.
            int r = number % TotalLevels;
            file = r == 0 ? TotalLevels : r;
        }
        return Resources.Load<TextAsset>(string.Format(LEVEL_PATH, file));
    }

    // ---- currency ----

    public int GetCurrencyAmount(CurrencyType currency) => currencies[currency];

    /// <summary>Adds (or, negative, pays) coins; the purse saturates at 0 and at <see cref="StoredKeys.MAX_COINS"/>.</summary>
    public void ChangeCurrencyBalance(CurrencyType currency, int change)
    {
        currencies[currency] = StoredKeys.AddCoins(currencies[currency], change);
        Prefs.SetInt(CurrencyKey(currency), currencies[currency]);
    }

    /// <summary>
    /// Ask this before paying, because ChangeCurrencyBalance stops at 0 instead of refusing. A
    /// price equal to the balance is affordable.
    /// </summary>
    public bool CanAfford(CurrencyType currency, int amount) => currencies[currency] >= amount;
}
