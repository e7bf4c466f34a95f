namespace Brelt.Engine.Assets;

public sealed partial class ResourceStore
{
    /// <summary>
    /// Forgets each of <paramref name="changed"/> and every asset whose last build read one of them, so that the next
    /// load of any of them reads its files again; for files changed on disk. Gives the paths forgotten, sorted.
    /// </summary>
    public List<string> ForgetDependents(IReadOnlyCollection<string> changed)
    {
        var forgotten = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in changed)
        {
            forgotten.Add(Normalize(path));
            // What a build read includes what the assets it refers to read, so one look finds every dependent.
            forgotten.UnionWith(DependentsOf(path));
        }
        foreach (var path in forgotten)
            Forget(path);
        return [.. forgotten];
    }

    /// <summary>
    /// The file on disk of the store path <paramref name="path"/>: its JSON file, or the sound or text file that holds it,
    /// or (when there is none yet) where its JSON file would be. Always inside <see cref="Root"/>.
    /// </summary>
    public string FileOnDisk(string path)
    {
        var p = Normalize(path);
        var json = FullPath(p);
        if (File.Exists(json))
            return json;
        foreach (var extension in FileExtensions)
        {
            var full = Path.Combine(Root, p + extension);
            if (File.Exists(full))
                return full;
        }
        return json;
    }
}
