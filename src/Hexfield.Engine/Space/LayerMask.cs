/*
 * Turns layer names into numbers and tests layers against bit masks, using a name table built once
 * and only read afterwards.
 */
namespace Hexfield.Engine;

/// <summary>Layer names and masks (a bit per <see cref="GameObject.Layer"/>, 0 … 31).</summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string?[] Names = CreateNames();

    private static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        // Check for -1 before shifting: C# keeps five bits of the count, so 1 << -1 is bit 31.
        return -1;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
