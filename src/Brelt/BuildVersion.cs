using System.Reflection;

namespace Brelt.App;

/// <summary>The version of this build: the project's version, and the commit it was built from when the build knew it.</summary>
internal static class BuildVersion
{
    /// <summary>"1.0.0", or "1.0.0 (commit 0123456789)".</summary>
    public static string Text { get; } = Describe(
        typeof(BuildVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0",
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version and the commit of an informational version "1.0.0+0123456789abcdef…".</summary>
    internal static string Describe(string version, string? informational)
    {
        var plus = informational?.IndexOf('+') ?? -1;
        if (plus < 0)
            return version;
        var commit = informational![(plus + 1)..];
        if (commit.Length > 10)
            commit = commit[..10];
        return commit.Length == 0 ? version : $"{version} (commit {commit})";
    }
}
