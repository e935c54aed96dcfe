using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield.Game.Tests.Screens;

/// <summary>A fresh world with the shipped screen templates and texts (in English) and the interface root.</summary>
internal static class ScreenWorld
{
    public static GameUi Make()
    {
        var rt = Runtime.Reset();
        Platform.LanguageOverride = Language.English;
        LocalizationContent.Register(rt.Assets);
        ScreenTemplates.Register(rt.Assets);
        var ui = GameUiRoot.Build();
        GameObject.DontDestroyOnLoad(ui.GameObject);
        rt.Step();
        return ui;
    }

    /// <summary>The real start-up scene with its game manager, after the first load of the map has finished.</summary>
    public static GameManager Boot(int levelsCompleted)
    {
        var rt = Runtime.Reset();
        Platform.LanguageOverride = Language.English;
        GameContent.Register(rt);
        Prefs.SetInt("GM.LevelsCompleted", levelsCompleted);
        rt.Scenes.LoadNow(MainScene.Name);
        var gm = GameManager.Instance!;
        Assert.True(rt.StepUntil(() => SceneManager.ActiveSceneName == MapSceneContent.Name && !gm.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 600));
        return gm;
    }

    public static float Alpha(BaseScreenUi screen) => screen.fadeGroup!.Alpha;

    public static Vector2 CentreOf(string control)
    {
        Assert.True(Ui.TryGetControlCenter(control, out var centre), $"no control '{control}' on screen");
        return centre;
    }

    /// <summary>Clicks a control where it stands on screen, as a player would.</summary>
    public static void Click(string control) => new InputDriver().ClickFrames(CentreOf(control));
}

/// <summary>A screen that counts its open and close steps and its listeners' calls.</summary>
internal sealed class ProbeScreen : BaseScreenUi
{
    public int Opens, Closes, OpenEvents, CloseEvents;

    public static ProbeScreen Make(GameUi ui)
    {
        var go = new GameObject("Probe", ui.screensParent);
        var group = go.AddComponent<OpacityGroup>();
        var probe = go.AddComponent<ProbeScreen>();
        probe.fadeGroup = group;
        probe.OnOpenHandle += () => probe.OpenEvents++;
        probe.OnCloseHandle += () => probe.CloseEvents++;
        probe.Show(false);
        probe.Opens = probe.Closes = probe.OpenEvents = probe.CloseEvents = 0;
        return probe;
    }

    public override void OnOpen() => Opens++;
    public override void OnClose() => Closes++;
}
