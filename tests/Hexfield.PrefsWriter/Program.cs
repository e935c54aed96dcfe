using Hexfield.Engine;
using Hexfield.PrefsWriter;

// Usage: Hexfield.PrefsWriter <folder> [--map]
// Continues the counter found in the folder and stores n, n/4 and a long text of n, then prints n once the
// save returned. With --map it stores the game's progress instead: the levels completed, the coins and the
// world map's conquests (see MapProgress). The tests kill this process at random moments and read the folder back.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--map"))
{
    Console.Error.WriteLine("usage: Hexfield.PrefsWriter <folder> [--map]");
    return 2;
}
Runtime.Reset();
Runtime.Current.Log.Echo = false;
var store = Runtime.Current.Service<PreferencesStore>();
var load = store.Open(args[0]);
if (load is PrefsLoad.DamagedStartedEmpty)
{
    Console.Out.WriteLine("damaged");
    return 3;
}
// Kept apart, so the engine-only run never loads the game's assembly.
if (args.Length == 2) return MapProgress.Run(store);

int n = store.GetInt("n", 0);
var pad = new string('x', 32 * 1024);
while (true)
{
    n++;
    Prefs.SetInt("n", n);
    Prefs.SetFloat("f", n * 0.25f);
    Prefs.SetString("s", $"{n}:{pad}");
    if (!store.Flush())
    {
        Console.Out.WriteLine("failed");
        return 4;
    }
    Console.Out.WriteLine(n);
}
