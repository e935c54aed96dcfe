using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield;

/// <summary>
/// Opens a scene named on the command line once the start-up of "Main" has reached the map, the way the game
/// itself would go there: a match through the battle button (so it gets a level and a style sheet), any other
/// scene by name.
/// </summary>
public sealed class SceneLauncher : Component
{
    public string target = "";

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null || SceneManager.ActiveSceneName != MapSceneContent.Name) return;
        if (gm.gameUi?.loadingScreenUi is { } loading && loading.GameObject.ActiveSelf) return;
        if (target == LevelScene.Name) gm.OnBattleButtonPressed();
        else if (target != MapSceneContent.Name) SceneManager.LoadScene(target);
        GameObject.Destroy(GameObject);
    }
}
