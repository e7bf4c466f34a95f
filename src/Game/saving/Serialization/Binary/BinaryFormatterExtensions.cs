using Quillmoor.Modules.Utils.Serialization.Surrogates;

namespace Quillmoor.Modules.Utils.Serialization.Binary;

public static class BinaryFormatterExtensions
{
    /// <summary>Gives <paramref name="formatter"/> a new surrogate selector holding the engine's surrogates.</summary>
    public static NrbfFormatter AddEngineSurrogates(this NrbfFormatter formatter)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        formatter.SurrogateSelector = new SurrogateSelector().AddAllEngineSurrogate();
        return formatter;
    }
}
