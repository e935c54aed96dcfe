using Hexfield.Engine;

namespace Hexfield;

/// <summary>
/// For the kill test of the real program (HEXFIELD_SAVE_GATE=1): every save stops before each of its steps and
/// once it has landed, says so on standard error ("save-gate STEP FILE") and waits for a line on standard input,
/// so the test can kill the process at exactly that moment.
/// </summary>
public static class SaveGate
{
    public const string Variable = "HEXFIELD_SAVE_GATE";
    public const string Prefix = "save-gate ";
    public const string LandedStep = "Landed";

    public static void InstallIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        var faults = Runtime.Current.Service<FileFaults>();
        faults.Inject = (step, path) =>
        {
            Wait(step.ToString(), path);
            return null;
        };
        faults.Landed = path => Wait(LandedStep, path);
    }

    private static void Wait(string step, string path)
    {
        Console.Error.WriteLine($"{Prefix}{step} {path}");
        Console.Error.Flush();
        Console.In.ReadLine();
    }
}
