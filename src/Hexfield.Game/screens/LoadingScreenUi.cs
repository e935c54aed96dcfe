using System.Collections;
using System.Globalization;
using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnLoadComplete();

/// <summary>
/// Covers the interface while a scene loads asynchronously in place of the current one, shows the load's
/// progress as a percentage, and fades away once the new scene is there. It lives in the registry, which
/// survives scene loads, so its routine keeps running while the old scene goes.
/// </summary>
public sealed class LoadingScreenUi : BaseScreenUi
{

    public Label? progressText;

    /// <summary>The percentage shown.</summary>
    public string ProgressText => progressText?.Text ?? "";

    public void Init(string scene, d_OnLoadComplete? callback = null)
    {
        SetProgress(0f);
        Show(true);
        // The registry runs the routine when there is one: a fade-out of an earlier load may make this screen
        // inactive while this load goes on, and an inactive object's routines stop.
        Component owner = gameUi != null ? gameUi : this;
        owner.StartRoutine(ILoad(scene, callback));
    }

    private void SetProgress(float t)
    {
        if (progressText != null)
            progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(t * 100f));
    }

    private IEnumerator ILoad(string sceneName, d_OnLoadComplete? callback)
    {
        var load = SceneManager.LoadSceneAsync(sceneName);
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
            SetProgress(load.Progress);
        }
        callback?.Invoke();
        Show(false, true, FADE_TIME);
    }
}
