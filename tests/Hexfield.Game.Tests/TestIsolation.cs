using System.Runtime.CompilerServices;

namespace Hexfield.Game.Tests;

internal static class TestIsolation
{
    // Tests never read or write the real player's data folder (saved levels, preferences).
    [ModuleInitializer]
    internal static void UsePrivateDataHome()
    {
        var home = Path.Combine(Path.GetTempPath(), "hexfield-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
    }
}
