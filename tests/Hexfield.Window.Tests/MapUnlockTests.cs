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
    public void Holding_an_area_outlines_it_whole_and_then_unlock_pays_the_coins_and_stores_the_conquest()
    {
        var at = new MapProbe(1280, 720);
        WritePrefs(("GDPR", 1), ("GM.Coins", MapProbe.Price));

        var x = new Xdo(display.Name);
        // The dialog's lines are for development builds; this run asks for them, whatever the build.
        using var game = HexfieldProcess.Start(display.Name, new Dictionary<string, string> { ["HEXFIELD_DEV"] = "1" }, "--data-dir", _data);
        var window = x.FindWindow("Hexfield", Timeout);
        Assert.True(x.WaitForSize(window, at.Width, at.Height, Timeout));

        // The splash plays first; the map takes presses once it is up. Held down, the area shows its outline on
        // every side, over the neighbours that lie edge to edge with it; let go, it opens its dialog.
        using var grab = new WindowGrab(display.Name, window, at.Width, at.Height);
        Assert.True(x.HoldUntil(window, at.Area.X, at.Area.Y, () => grab.TryTake() is { } f && OutlineBySide(f, at.Area).Sum() > 500, Timeout),
            $"holding the area showed no outline\n{game.Stderr}");
        // The outline grows in: it is judged once every side shows, or as it stands when it never does.
        var held = grab.WaitFor(f => OutlineBySide(f, at.Area).All(n => n > 300), TimeSpan.FromSeconds(10)) ?? grab.Take();
        x.Release();
        var sides = OutlineBySide(held, at.Area);
        if (!sides.All(n => n > 300)) held.SavePpm(Path.Combine(Path.GetTempPath(), "hexfield-map-held.ppm"));
        Assert.True(sides.All(n => n > 300), $"the held area's outline is not whole (yellow pixels by side: {string.Join(", ", sides)}; the window is in hexfield-map-held.ppm)");

        string opened = string.Format(UnlockHexUi.OPEN_LOG_FORMAT, at.AreaId, MapProbe.Price);
        Assert.True(x.ClickUntil(window, at.Area.X, at.Area.Y, () => game.HasLine(opened), Timeout), $"the area's dialog never opened\n{game.Stderr}");
        // A press that falls into one slow frame is lost; once the unlock is logged no more are sent.
        string unlocked = string.Format(UnlockHexUi.UNLOCKED_LOG_FORMAT, at.AreaId, MapProbe.Price);
        Assert.True(x.ClickUntil(window, at.Confirm.X, at.Confirm.Y, () => game.HasLine(unlocked), Timeout), $"the unlock button did nothing\n{game.Stderr}");
        Thread.Sleep(1000); // the preferences are written at the end of a frame

        game.Terminate();
        game.WaitForExit(Timeout);
        var (coins, state) = ReadPrefs();
        Assert.Equal(0, coins);
        Assert.Equal($"{{\"mapName\":\"Map1\",\"lastConqueredId\":\"{at.AreaId}\",\"conquerList\":[{{\"id\":\"{at.StartId}\",\"purchased\":false}},{{\"id\":\"{at.AreaId}\",\"purchased\":false}}]}}", state);
    }

    // Round the press point, in six sixty-degree sides: pixels of the outline's pure yellow within reach of the area.
    private static int[] OutlineBySide(Frame f, (int X, int Y) at)
    {
        var sides = new int[6];
        const int Reach = 160;
        for (int y = at.Y - Reach; y <= at.Y + Reach; y++)
            for (int x = at.X - Reach; x <= at.X + Reach; x++)
            {
                if (!f.Matches(x, y, IsOutline)) continue;
                double angle = (Math.Atan2(at.Y - y, x - at.X) * 180 / Math.PI + 360) % 360;
                sides[(int)(angle / 60) % 6]++;
            }
        return sides;
    }

    private static bool IsOutline(int r, int g, int b) => r > 230 && g > 230 && b < 60;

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

        /// <summary>What a plain area costs, and so the purse the map starts with.</summary>
        public static readonly int Price = Hexfield.Content.GameTuning.Economy().baseUnlockCost;

        public MapProbe(int width, int height)
        {
            (Width, Height) = (width, height);
            var rt = Runtime.Reset();
            rt.Log.Echo = false;
            Screen.Width = width;
            Screen.Height = height;
            Platform.LanguageOverride = Language.English;
            Prefs.SetInt("GM.Coins", Price);
            GameContent.Register(rt);
            rt.Scenes.LoadNow(MainScene.Name);
            if (!rt.StepUntil(() => GameObject.FindObjectOfType<Game.MapScene>() is { gameManager: not null }
                && !GameManager.Instance!.gameUi!.loadingScreenUi.GameObject.ActiveSelf, 600))
                throw new InvalidOperationException("the map never came up headless");
            Ui.UpdateLayout();
            var scene = GameObject.FindObjectOfType<Game.MapScene>()!;
            var cam = scene.mapCam!.cam!;
            StartId = scene.mapHexagons.Single(a => a.team == HexTeam.TEAM_1).ID;

            // A plain area in walking range clear of the menu, its outline included.
            bool Clear(MapHexagon a) => Enumerable.Range(0, 13).All(i =>
            {
                float angle = i * MathF.PI / 6f, reach = i == 0 ? 0f : MapArt.AreaWidth * 0.75f;
                var s = cam.WorldToScreenPoint(a.Transform.Position + new Vector3(MathF.Cos(angle) * reach, MapArt.SlabHeight, MathF.Sin(angle) * reach));
                return s.X > 0 && s.Y > 0 && s.X < width && s.Y < height && !Ui.IsOverElement(new Vector2(s.X, s.Y));
            });
            var area = scene.mapHexagons.First(a => a.WithinWalkingRange && !a.hasReward && Clear(a));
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
