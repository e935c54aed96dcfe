using System.Collections;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// Scenes that bring the results up with a chosen outcome, for looking at them in the window
/// ("--scene Preview.ResultsWin"): the record a match would write, the coins credited, then the results.
/// </summary>
public static class ResultsPreviews
{
    public const string Prefix = "Preview.Results";
    private const int FirstBuildIndex = 420;

    private static readonly (string name, bool win, int coins, (HexTeam, int)[] results)[] Outcomes =
    [
        ("Win", true, 10, [(HexTeam.TEAM_1, 12), (HexTeam.TEAM_2, 7), (HexTeam.TEAM_3, 4), (HexTeam.TEAM_4, 0)]),
        ("Loss", false, 3, [(HexTeam.TEAM_3, 11), (HexTeam.TEAM_1, 5), (HexTeam.TEAM_2, 3), (HexTeam.TEAM_4, 2)]),
        ("Tall", true, 10, [(HexTeam.TEAM_1, 38), (HexTeam.TEAM_4, 9), (HexTeam.TEAM_2, 0), (HexTeam.TEAM_3, 0)]),
        ("Single", true, 10, [(HexTeam.TEAM_1, 1), (HexTeam.TEAM_2, 0), (HexTeam.TEAM_3, 0), (HexTeam.TEAM_4, 0)]),
        ("Nobody", false, 3, [(HexTeam.TEAM_1, 0), (HexTeam.TEAM_2, 0), (HexTeam.TEAM_3, 0), (HexTeam.TEAM_4, 0)]),
        // The largest board's end: the tallest stack beside short ones.
        ("Largest", true, 10, [(HexTeam.TEAM_1, 38), (HexTeam.TEAM_2, 29), (HexTeam.TEAM_3, 6), (HexTeam.TEAM_4, 2)]),
    ];

    public static void Register(SceneRegistry scenes)
    {
        for (int i = 0; i < Outcomes.Length; i++)
        {
            var outcome = Outcomes[i];
            scenes.Register(SceneDefinition.Simple(Prefix + outcome.name, FirstBuildIndex + i, () =>
            {
                var go = new GameObject("ResultsPreview");
                GameObject.DontDestroyOnLoad(go);
                var driver = go.AddComponent<ResultsPreviewDriver>();
                driver.isWin = outcome.win;
                driver.coins = outcome.coins;
                driver.results = [.. outcome.results];
            }));
        }
    }
}

/// <summary>Writes a match outcome and opens the results the way a finished match does.</summary>
public sealed class ResultsPreviewDriver : Component
{
    public bool isWin;
    public int coins;
    public List<(HexTeam team, int count)> results = new();

    protected override void Start() => StartRoutine(IRun());

    private IEnumerator IRun()
    {
        yield return Wait.NextFrame;
        var gm = GameManager.Instance;
        if (gm?.gameUi is not { } ui) yield break;
        gm.pregameData.gss = gm.defaultGss;
        var post = gm.postgameData;
        post.Clear();
        post.results = results;
        post.isWin = isWin;
        post.coinsAwarded = coins;
        post.previousCoins = gm.GetCurrencyAmount(CurrencyType.Coins);
        post.currentCoins = StoredKeys.AddCoins(post.previousCoins, coins);
        gm.ChangeCurrencyBalance(CurrencyType.Coins, coins);
        ui.mainMenuUi.Show(false);
        ui.loadingScreenUi.Init(SceneNames.RESULTS);
        GameObject.Destroy(GameObject);
    }
}
