using Brelt.Engine;
using Brelt.Engine.Assets;
using Quillmoor.Core.Runtime.Configs;
using Quillmoor.Modules.Saving.Runtime.Interfaces;
using Quillmoor.Modules.Saving.Runtime.Services;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Quillmoor.Modules.Saving.Runtime.Configuration;

/// <summary>
/// The save configuration every save goes through, read once per run. A configuration that cannot be loaded or used
/// (a damaged file, an empty or unusable field, a file save service whose folder or format is no plain name) gives
/// way to the defaults, the device preference store and JSON save files, with one error naming the file: stored
/// progress must never stop the game from starting.
/// </summary>
public static class SaveConfigReader
{
    public const string FileName = ObjectConfigFactory.Directory + nameof(SaveConfig) + ".json";

    private sealed class RunState
    {
        public ISaveConfiguration? Current;
    }

    /// <summary>The configuration of the running game, or the defaults when it cannot be used.</summary>
    public static ISaveConfiguration Current => RunScope.Current.Get<RunState>().Current ??= Read();

    private static ISaveConfiguration Read()
    {
        SaveConfig config;
        try
        {
            config = SaveConfig.Instance;
        }
        catch (Exception ex)
        {
            // A file that failed to parse was reported, with its place, when it was read: say only what follows from it.
            if (Content.Store.LoadError(ObjectConfigFactory.Directory + nameof(SaveConfig)) is not null)
                Log.Warning($"{FileName} could not be loaded (see above); {Defaults.Words} are used.");
            else
                Log.Error($"{FileName} could not be loaded ({ex.Message}); {Defaults.Words} are used.");
            return new Defaults();
        }
        if (Problem(config) is { } problem)
        {
            Log.Error($"{FileName}: {problem}; {Defaults.Words} are used.");
            return new Defaults();
        }
        return config;
    }

    private static string? Problem(ISaveConfiguration config)
    {
        if (config.Backend is null)
            return "its field \"Backend\" names no save service";
        if (config.Serializer is null)
            return "its field \"Serializer\" names no serializer";
        if (config.Backend is FileSaveService files)
        {
            try
            {
                files.GetFullPath("check");
            }
            catch (ArgumentException ex)
            {
                return $"its field \"Backend\" cannot be used: {ex.Message.TrimEnd('.')}";
            }
        }
        return null;
    }

    private sealed class Defaults : ISaveConfiguration
    {
        public const string Words = "the defaults (the device preference store, JSON save files)";

        public IRawSaveService Backend { get; } = new PreferenceSaveService();

        public ISerializer Serializer { get; } = new JsonSerializer();
    }
}
