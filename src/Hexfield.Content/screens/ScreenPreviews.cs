using System.Collections;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>
/// Scenes that bring one screen up in its real place, for looking at the screens in the window
/// ("--scene Preview.Settings"). Each leaves a driver behind that plays the game to where the screen
/// belongs — the map for the dialogs, a match for the banner, the tutorial and the end panels — and opens it.
/// </summary>
public static class ScreenPreviews
{
    public const string Prefix = "Preview.";
    private const int FirstBuildIndex = 300;

    public static readonly string[] Names =
    [
        "Settings", "Tutorial1", "Tutorial2", "Tutorial3", "Tutorial4",
        "BannerTEAM_1", "BannerTEAM_2", "BannerTEAM_3", "BannerTEAM_4", "BannerTEAM_5", "BannerTEAM_6",
        "Victory", "Defeat", "All",
    ];

    public static void Register(SceneRegistry scenes)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            string what = Names[i];
            scenes.Register(SceneDefinition.Simple(Prefix + what, FirstBuildIndex + i, () =>
            {
                var go = new GameObject("ScreenPreview");
                GameObject.DontDestroyOnLoad(go);
                go.AddComponent<ScreenPreviewDriver>().what = what;
            }));
        }
    }
}

/// <summary>
/// Drives the game to one screen (see <see cref="ScreenPreviews"/>). "All" walks through every screen in one
/// run, writing "SHOT name" to the error stream whenever one stands ready, for a script that grabs the window.
/// </summary>
public sealed class ScreenPreviewDriver : Component
{
    public string what = "";

    /// <summary>How long each screen of the walk stays up, so a grab of the window finds it there.</summary>
    public float holdSeconds = 2.5f;

    protected override void Start() => StartRoutine(what == "All" ? IRunAll() : IRun());

    private IEnumerator Shot(string name)
    {
        Console.Error.WriteLine("SHOT " + name);
        yield return Wait.Seconds(holdSeconds);
    }

    private IEnumerator IRunAll()
    {
        var gm = GameManager.Instance;
        if (gm?.gameUi is not { } ui) yield break;
        gm.LoadMapScene();
        yield return Wait.Until(() => !ui.loadingScreenUi.GameObject.ActiveSelf);
        yield return Wait.Seconds(1f);
        yield return Shot("Menu");
        ui.settingsUi.Show(true, true);
        yield return Wait.Seconds(0.5f);
        yield return Shot("Settings");
        ui.settingsUi.Show(false);

        gm.OnBattleButtonPressed();
        yield return Wait.Until(() => !ui.loadingScreenUi.GameObject.ActiveSelf && LevelManager.Instance is { IsPlayerTurn: true });
        yield return Wait.Seconds(0.5f);
        if (!ui.tutorialUi.IsOpen) ui.tutorialUi.ShoHowToPlay();
        for (int page = 1; page <= 4; page++)
        {
            yield return Wait.Seconds(0.4f);
            yield return Shot("Tutorial" + page);
            if (page < 4) ui.tutorialUi.OnOkButtonClicked();
        }
        ui.tutorialUi._OnClosePressed();
        foreach (var team in new[] { HexTeam.TEAM_1, HexTeam.TEAM_2, HexTeam.TEAM_3, HexTeam.TEAM_4, HexTeam.TEAM_5 })
        {
            ui.hudUi.SetTeamBanner(team);
            yield return Wait.Seconds(0.4f);
            yield return Shot("Banner" + team);
        }

        ui.hudUi.Show(false);
        ui.AllowInput = false;
        ui.levelCompleteUi.Show(true, true);
        yield return Wait.Seconds(1f);
        yield return Shot("Victory");
        ui.levelCompleteUi.Show(false);
        ui.gameOverUi.Show(true, true);
        yield return Wait.Seconds(0.5f);
        yield return Shot("Defeat");
        Console.Error.WriteLine("SHOT done");
    }

    private IEnumerator IRun()
    {
        var gm = GameManager.Instance;
        if (gm?.gameUi is not { } ui) yield break;
        bool onMap = what == "Settings";
        if (onMap) gm.LoadMapScene();
        else gm.OnBattleButtonPressed();
        yield return Wait.Until(() => !ui.loadingScreenUi.GameObject.ActiveSelf
            && (onMap || LevelManager.Instance is { IsPlayerTurn: true }));
        yield return Wait.Seconds(0.3f);

        if (what == "Settings")
        {
            ui.settingsUi.Show(true, true);
        }
        else if (what.StartsWith("Tutorial"))
        {
            int page = what[^1] - '0';
            if (!ui.tutorialUi.IsOpen) ui.tutorialUi.ShoHowToPlay();
            for (int p = 1; p < page; p++) ui.tutorialUi.OnOkButtonClicked();
        }
        else
        {
            if (ui.tutorialUi.IsOpen) ui.tutorialUi._OnClosePressed();
            if (what.StartsWith("Banner"))
            {
                var team = Enum.Parse<HexTeam>(what["Banner".Length..]);
                // From red, so a team the banner does not name shows that it keeps the last one.
                if (team is HexTeam.TEAM_5 or HexTeam.TEAM_6) ui.hudUi.SetTeamBanner(HexTeam.TEAM_2);
                ui.hudUi.SetTeamBanner(team);
            }
            else
            {
                ui.hudUi.Show(false);
                ui.AllowInput = false;
                if (what == "Victory") ui.levelCompleteUi.Show(true, true);
                else ui.gameOverUi.Show(true, true);
            }
        }
        GameObject.Destroy(GameObject);
    }
}
