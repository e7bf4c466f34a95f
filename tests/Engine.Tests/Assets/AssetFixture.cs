/*
 * Gives asset tests a real folder on disk with an engine host reading from it. Create the fixture,
 * add files with Write, load them through Store, and dispose it to remove everything.
 */
namespace Brelt.Engine.Tests.Assets;

/// <summary>A headless host over a temporary assets folder that a test fills with files.</summary>
public sealed class AssetFixture : IDisposable
{
    public AssetFixture()
    {
        // A new GUID gives each fixture its own folder, so files left by one run cannot appear in
        // another.
        Root = Path.Combine(Path.GetTempPath(), "brelt-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // Persistent data lives under Root too, so deleting Root removes both.
        Host = new HeadlessHost(1f / 60f, new EngineOptions { DataPath = Root, PersistentDataPath = Path.Combine(Root, "_data") });
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public EngineHost Engine => Host.Engine;

    public Engine.Assets.ResourceStore Store => Host.Engine.Assets;

    public AssetFixture Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        // Returning the fixture lets calls be chained.
        return this;
    }

    public void Dispose()
    {
        // The host is shut down before its folder is deleted. A delete that fails with an
        // IOException does not fail the test.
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
