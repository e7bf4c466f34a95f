using Quillmoor.Core.Runtime.Configs;
using Quillmoor.Modules.Saving.Runtime.Interfaces;
using Quillmoor.Modules.Saving.Runtime.Services;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Quillmoor.Modules.Saving.Runtime.Configuration;

/// <summary>
/// The saving configuration asset, Configs/SaveConfig: the save service every stored value goes through (read once,
/// at the first use of <see cref="SaveManager"/>) and the serializer of the file service (read at every file call).
/// </summary>
[Config("Save", 10)]
[ConfigGroup]
public sealed class SaveConfig : ObjectConfig<SaveConfig>, ISaveConfiguration
{
    public IRawSaveService Backend = new PreferenceSaveService();

    public ISerializer Serializer = new JsonSerializer();

    IRawSaveService ISaveConfiguration.Backend => Backend;

    ISerializer ISaveConfiguration.Serializer => Serializer;
}
