using System.Numerics;
using Hexfield.Content;
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Window.Tests;

/// <summary>The world map in the real window: real clicks buy an area next to the start, and it is stored.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapUnlockTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private const string MapKey = "QM.MapState.Map1";
    private readonly string _data = Directory.CreateTempSubdirectory("hexfield-map-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Clicking_an_area_and_then_unlock_pays_the_coins_and_stores_the_conquest()
    {
        var at = new MapProbe(1280, 720);
        WritePrefs(("GDPR", 1), ("GM.Coins", 10));

        var x = new Xdo(display.Name);
        using var game = HexfieldProcess.Start(display.Name, "--data-dir", _data);
        var window = x.FindWindow("Hexfield", Timeout);
        Assert.True(x.WaitForSize(window, at.Width, at.Height, Timeout));

        // The splash plays first; the map takes presses once it is up.
        string opened = string.Format(UnlockHexUi.OPEN_LOG_FORMAT, at.AreaId, 10);
        Assert.True(x.ClickUntil(window, at.Area.X, at.Area.Y, () => game.HasLine(opened), Timeout), $"the area's dialog never opened\n{game.Stderr}");
        // A press that falls into one slow frame is lost; once the unlock is logged no more are sent.
        string unlocked = string.Format(UnlockHexUi.UNLOCKED_LOG_FORMAT, at.AreaId, 10);
        Assert.True(x.ClickUntil(window, at.Confirm.X, at.Confirm.Y, () => game.HasLine(unlocked), Timeout), $"the unlock button did nothing\n{game.Stderr}");
        Thread.Sleep(1000); // the preferences are written at the end of a frame

        game.Terminate();
        game.WaitForExit(Timeout);
        var (coins, state) = ReadPrefs();
        Assert.Equal(0, coins);
        Assert.Equal($"{{\"mapName\":\"Map1\",\"lastConqueredId\":\"{at.AreaId}\",\"conquerList\":[{{\"id\":\"{at.StartId}\",\"purchased\":false}},{{\"id\":\"{at.AreaId}\",\"purchased\":false}}]}}", state);
    }

    private void WritePrefs(params (string Key, int Value)[] values)
    {
        Runtime.Reset();
        Prefs.Open(_data);
        foreach (var (k, v) in values) Prefs.SetInt(k, v);
        Prefs.Save();
        Runtime.Reset();
    }

    private (int Coins, string State) ReadPrefs()
    {
        Runtime.Reset();
        Prefs.Open(_data);
        var result = (Prefs.GetInt("GM.Coins", -1), Prefs.GetString(MapKey, ""));
        Runtime.Reset();
        return result;
    }

    /// <summary>
    /// Where the fresh map puts a plain area next to the start and the dialog's unlock button, laid out headless
    /// from the same content at the window's size. Points are window pixels from the top-left corner.
    /// </summary>
    private sealed class MapProbe
    {
        public int Width { get; }
        public int Height { get; }
        public string StartId = "", AreaId = "";
        public (int X, int Y) Area, Confirm;

        public MapProbe(int width, int height)
        {
            (Width, Height) = (width, height);
            var rt = Runtime.Reset();
            rt.Log.Echo = false;
            Screen.Width = width;
            Screen.Height = height;
            Platform.LanguageOverride = Language.English;
            Prefs.SetInt("GM.Coins", 10);
            GameContent.Register(rt);
            rt.Scenes.LoadNow(MainScene.Name);
            if (!rt.StepUntil(() => GameObject.FindObjectOfType<Game.MapScene>() is { gameManager: not null }
                && !GameManager.Instance!.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 600))
                throw new InvalidOperationException("the map never came up headless");
            Ui.UpdateLayout();
            var scene = GameObject.FindObjectOfType<Game.MapScene>()!;
            var cam = scene.mapCam!.cam!;
            StartId = scene.mapHexagons.Single(a => a.team == HexTeam.TEAM_1).ID;

            // A plain area in walking range whose middle is clear of the menu.
            var area = scene.mapHexagons.First(a => a.WithinWalkingRange && !a.hasReward
                && cam.WorldToScreenPoint(a.Transform.Position) is var s && !Ui.IsOverElement(new Vector2(s.X, s.Y)));
            AreaId = area.ID;
            var p = cam.WorldToScreenPoint(area.Transform.Position);
            Area = ((int)MathF.Round(p.X), (int)MathF.Round(height - p.Y));

            GameManager.Instance!.gameUi!.unlockHexUi.Open(area);
            rt.Step();
            Ui.UpdateLayout();
            if (!Ui.TryGetControlCenter("ConfirmButton", out var c)) throw new InvalidOperationException("the dialog has no unlock button");
            Confirm = ((int)MathF.Round(c.X), (int)MathF.Round(height - c.Y));
            Runtime.Reset();
        }
    }
}
