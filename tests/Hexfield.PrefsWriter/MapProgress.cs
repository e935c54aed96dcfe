using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.PrefsWriter;

/// <summary>
/// Stores progress the way the game does: the levels completed, the coins, and the map state with the
/// areas of the last <see cref="Window"/> conquests, all derived from one counter so a reader can tell
/// exactly which version it got.
/// </summary>
public static class MapProgress
{
    public const string Map = "Map1";
    public const int Window = 24;

    public static int CoinsOf(int n) => n * 5 + 3;

    public static string AreaOf(int k) => $"{k % 13} {k / 13 % 11}";

    /// <summary>The conquests stored with version <paramref name="n"/>, in order.</summary>
    public static List<string> AreasOf(int n)
    {
        var ids = new List<string>();
        for (int k = Math.Max(1, n - Window + 1); k <= n; k++)
        {
            var id = AreaOf(k);
            if (!ids.Contains(id)) ids.Add(id);
        }
        return ids;
    }

    public static int Run(PreferencesStore store)
    {
        int n = store.GetInt(GameManager.LEVELS_COMPLETED_KEY, 0);
        var pad = new string('m', 24 * 1024);
        while (true)
        {
            n++;
            var state = new MapGameState { mapName = Map };
            foreach (var id in AreasOf(n)) state.ConquerTile(id);
            state.Save();
            Prefs.SetInt(GameManager.LEVELS_COMPLETED_KEY, n);
            Prefs.SetInt(string.Format(GameManager.CURRENCY_KEY, "Coins"), CoinsOf(n));
            // Bulk, so that a kill lands inside a write often.
            Prefs.SetString("pad", $"{n}:{pad}");
            if (!store.Flush())
            {
                Console.Out.WriteLine("failed");
                return 4;
            }
            Console.Out.WriteLine(n);
        }
    }
}
