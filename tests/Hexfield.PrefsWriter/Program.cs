using Hexfield.Engine;

// Usage: Hexfield.PrefsWriter <folder>
// Continues the counter found in the folder and stores n, n/4 and a long text of n, then prints n once the
// save returned. The engine tests kill this process at random moments and read the folder back.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Hexfield.PrefsWriter <folder>");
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
