using System.Collections;
using Hexfield.Engine;

namespace Hexfield.Game;

public delegate void d_OnLoadComplete();

/// <summary>Covers the interface while a scene loads in place of the current one, then fades away.</summary>
public sealed class LoadingScreenUi : BaseScreenUi
{
    /// <summary>The percentage shown (the label itself comes with the screens issue).</summary>
    public string ProgressText { get; private set; } = "";

    public void Init(string scene, d_OnLoadComplete? callback = null)
    {
        SetProgress(0f);
        Show(true);
        StartRoutine(ILoad(scene, callback));
    }

    private void SetProgress(float t) => ProgressText = string.Format("{0}%", (int)(t * 100f));

    private IEnumerator ILoad(string sceneName, d_OnLoadComplete? callback)
    {
        var load = SceneManager.LoadSceneAsync(sceneName);
        while (!load.IsDone)
        {
            yield return null;
            SetProgress(load.Progress);
        }
        callback?.Invoke();
        Show(false, true, 0.2f);
    }
}
