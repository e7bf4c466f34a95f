namespace Brelt.Game.Tests.Levels;

/// <summary>The level templates shipped under assets/Levels (their solutions left out), in name order.</summary>
internal static class ShippedLevels
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    public static IEnumerable<string> Names() =>
        Directory.EnumerateFiles(Folder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(static n => !n.EndsWith(".solution", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
}
