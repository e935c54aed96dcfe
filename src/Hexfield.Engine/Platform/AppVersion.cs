using System.Reflection;

namespace Hexfield.Engine;

/// <summary>The game's version, as the build stamped it (one number for every assembly, from Directory.Build.props).</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
