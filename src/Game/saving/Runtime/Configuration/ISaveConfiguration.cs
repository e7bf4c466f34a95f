using Quillmoor.Modules.Saving.Runtime.Interfaces;
using Quillmoor.Modules.Utils.Serialization.Serializers;

namespace Quillmoor.Modules.Saving.Runtime.Configuration;

/// <summary>Which service stores the game's values and which serializer the file service writes with.</summary>
public interface ISaveConfiguration
{
    IRawSaveService Backend { get; }

    ISerializer Serializer { get; }
}
