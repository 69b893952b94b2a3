using System.Reflection;

namespace SnipRun.Desktop.Replays;

/// <summary>Which game this is: its version (what a replay must match) and its build (the version and the commit).</summary>
internal static class GameBuild
{
    /// <summary>The version and, when the build knew it, the commit it was built from: "0.1.0+1a2b…".</summary>
    public static string Build { get; } =
        typeof(GameBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The version alone: "0.1.0".</summary>
    public static string Version { get; } = VersionOf(Build);

    public static string VersionOf(string build) => build.Split('+', 2)[0];
}
