/*
 * Gives a storage test its own folder under the system's temporary path, named with a GUID so that
 * tests running at the same time do not share files.
 */
namespace Brelt.Engine.Tests.Storage;

/// <summary>A temporary folder removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brelt-prefs-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use raises IOException; it is swallowed so that failed cleanup does not
        // fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
