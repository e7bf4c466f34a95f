/*
 * Gives a test its own uniquely named assets folder with an engine reading from it; files are
 * added through Write, and Dispose shuts the host down before it deletes the folder.
 */
using Brelt.Engine;

namespace Brelt.Game.Tests;

/// <summary>A headless host over a temporary assets folder that a test fills with files.</summary>
public sealed class TempAssetsHost : IDisposable
{
    public TempAssetsHost()
    {
        Root = Path.Combine(Path.GetTempPath(), "brelt-game-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = Root, PersistentDataPath = Path.Combine(Root, "_data") });
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public Engine.Assets.ResourceStore Store => Host.Engine.Assets;

    /// <summary>
    /// The path is relative to Root, has no extension and may name subfolders, which are created as
    /// needed.
    /// </summary>
    public void Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
