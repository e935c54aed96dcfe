using Hexfield.Engine;
using Hexfield.Engine.Raylib;
using Hexfield.Game;

namespace Hexfield.Tour;

/// <summary>
/// Starts a tour: a fresh data folder (a temporary one unless --data-dir names one), the game from its first
/// scene in the real window on a fixed clock, and the runner feeding the input every frame.
/// </summary>
public static class TourLauncher
{
    /// <summary>
    /// Game seconds per frame. Coarser than a display's 60 Hz so a tour on a software renderer takes half the
    /// frames; still fine enough that every fade and move shows in steps and the game's frame-rate guard stays calm.
    /// </summary>
    public const float TourClockStep = 1f / 30f;

    public const int TourWidth = 960, TourHeight = 540;

    public static int Run(LaunchOptions options, TextWriter output)
    {
        string dir = Path.GetFullPath(options.TourDir!);
        Directory.CreateDirectory(dir);
        string? temporary = null;
        if (options.DataDir == null)
        {
            temporary = Directory.CreateTempSubdirectory("hexfield-tour-").FullName;
            AppPaths.DataFolderOverride = temporary;
        }
        try
        {
            var rt = Runtime.Current;
            Boot.RegisterScenes(rt);
            Prefs.Open();
            bool fresh = !Prefs.HasKey(Quillmoor.QuillmoorSplashScreen.GDPR_KEY) && !Prefs.HasKey(GameManager.LEVELS_COMPLETED_KEY);
            output.WriteLine($"tour: data folder {AppPaths.DataFolder}{(fresh ? "" : " (not fresh: the first steps expect a first start)")}");
            if (fresh)
            {
                Prefs.SetInt(string.Format(GameManager.CURRENCY_KEY, CurrencyType.Coins), TourSteps.StartingCoins);
                output.WriteLine($"tour: the purse starts with {TourSteps.StartingCoins} coins so that the first match, even lost, also pays for a plain area and one with a gift");
            }
            output.Flush();

            var steps = options.TourShort ? TourSteps.Short() : TourSteps.Full();
            var host = new RaylibHost();
            var runner = new TourRunner(steps, new TourPlay(new InputDriver()), dir, output, host.RequestCapture, host.RequestQuit);
            var settings = new HostSettings
            {
                Clock = new FixedStepClock(TourClockStep),
                // A smaller window than a player's default: the same layout (the interface scales), fewer pixels to draw.
                DefaultWidth = TourWidth,
                DefaultHeight = TourHeight,
                ScriptedInput = runner.Feed,
                Icon = Boot.Icon,
            };
            int rc;
            try
            {
                rc = host.Run(settings, r => Boot.BootGame(r, Boot.StartupScene(r)));
            }
            catch (Exception ex)
            {
                runner.Crashed(ex);
                Console.Error.WriteLine(ex);
                return RaylibHost.ExitFailure;
            }
            if (rc != RaylibHost.ExitOk) return rc;
            if (!runner.Finished) output.WriteLine("tour: the window closed before the tour ended");
            return runner.ExitCode;
        }
        finally
        {
            if (temporary != null)
            {
                try { Directory.Delete(temporary, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }
}
