using System.Collections;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The scene after a match: a stack of tops per team that still holds cells, side by side, the winner's
/// character celebrating on the tallest, then the victory or defeat panel and the coins flying home.
/// </summary>
public sealed class ResultsScene : Component
{
    public const float STACK_SPACING = 1.25f;
    public const float COIN_RADIUS_MIN = 0.2f;
    public const float COIN_RADIUS_MAX = 0.25f;

    /// <summary>The authored stack every team's stack is made from.</summary>
    public Template? resultsStackTemplate;
    public ResultSceneCamera? cam;
    public GameManager? manager;
    public PostGameData? postData;
    public PreGameData? preData;
    public List<ResultsStack> stacks = new();

    /// <summary>True once the end panel is up (the coin flight may still follow).</summary>
    public bool PanelShown { get; private set; }

    protected override void Start()
    {
        manager = GameManager.Instance;
        if (manager == null)
        {
            SceneManager.LoadScene(SceneNames.MAIN);
            return;
        }
        postData = manager.postgameData;
        preData = manager.pregameData;
        StartRoutine(IShowResults());
    }

    /// <summary>Where the stack at <paramref name="index"/> of <paramref name="count"/> stands along x.</summary>
    public static float StackX(int index, int count)
    {
        float a = count <= 1 ? 0f : ((count - 2) * 0.25f + (count - 1)) * 0.5f;
        return STACK_SPACING * index - a;
    }

    private IEnumerator IShowResults()
    {
        var results = postData!.results;
        var winner = results.Count > 0 ? results[0].team : HexTeam.NONE;
        var gss = preData!.gss ?? manager!.defaultGss;
        gss?.Init();

        var kept = results.FindAll(r => r.count >= 1);
        ResultsStack? playerStack = null;
        if (gss != null && resultsStackTemplate != null)
        {
            for (int i = 0; i < kept.Count; i++)
            {
                var (team, count) = kept[i];
                var stack = resultsStackTemplate.Instantiate(new Vector3(StackX(i, kept.Count), 0f, 0f), Quaternion.Identity).GetComponent<ResultsStack>()!;
                if (team == HexTeam.TEAM_1) playerStack = stack;
                stack.Init(gss, team, count, cam, team == winner);
                stacks.Add(stack);
            }
        }

        // Every piece left may stand in a team the results leave out: then there is no stack to wait for.
        if (stacks.Count > 0)
        {
            bool finished = false;
            stacks[0].OnFinished += () => finished = true;
            yield return Wait.Until(() => finished);
            stacks[0].GetAvatarObject()?.GetComponent<HexagonCharacter>()?.PlayVictory();
        }

        var ui = manager!.gameUi!;
        if (postData.isWin) ui.levelCompleteUi.Show(true, true, BaseScreenUi.FADE_TIME);
        else ui.gameOverUi.Show(true, true, BaseScreenUi.FADE_TIME);
        PanelShown = true;

        if (postData.coinsAwarded <= 0) yield break;
        var from = (playerStack ?? (stacks.Count > 0 ? stacks[0] : null))?.GetAvatarObject();
        ui.coinContainerUi.AnimateAmount(CoinStart(from), postData.previousCoins, postData.currentCoins, false, COIN_RADIUS_MIN, COIN_RADIUS_MAX);
    }

    // The character's place on the screen; the middle of the screen when no stack stands.
    private Vector3 CoinStart(GameObject? from)
    {
        var camera = cam?.GetComponent<Camera>() ?? Camera.Main;
        if (from == null || camera == null) return new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        var s = camera.WorldToScreenPoint(from.Transform.Position);
        return new Vector3(s.X, s.Y, 0f);
    }
}
