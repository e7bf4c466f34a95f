/*
 * Checks a sound name against the keys of the sound library, which it loads from the given store
 * at each check. The result is null when the name is found or the library fails to load, and
 * otherwise a message for the reader.
 */
using Brelt.Engine.Assets;
using Quillmoor.Core.Runtime.Configs;

namespace Quillmoor.Modules.Sound.Runtime.Configuration;

/// <summary>Marks a text field that names a sound effect of the sound library (Configs/SoundConfig), as played by name.</summary>
public sealed class SoundNameAttribute : NameCheckAttribute
{
    public const string LibraryPath = ObjectConfigFactory.Directory + nameof(SoundConfig);

    public override string? Check(string name, ResourceStore store)
    {
        SoundConfig? library;
        try
        {
            library = store.LoadOrThrow(LibraryPath) as SoundConfig;
        }
        catch (AssetLoadException)
        {
            // The library reports its own problem.
            return null;
        }
        // An asset of another type at this path ends here too, since the cast then gives null.
        if (library is null)
            return $"there is no sound library {ResourceStore.FileName(LibraryPath)} to play the sound '{name}' from";
        var keys = new List<string>();
        foreach (var entry in library.GetAllSound())
        {
            if (entry?.Key == name)
                return null;
            // Entries may share a key, so the message lists each once: keys click, click, win give
            // 'click', 'win'.
            if (entry?.Key is { Length: > 0 } key && !keys.Contains(key))
                keys.Add(key);
        }
        return $"the sound '{name}' is not in {ResourceStore.FileName(LibraryPath)}; its sounds are {string.Join(", ", keys.Select(static k => $"'{k}'"))}";
    }
}
