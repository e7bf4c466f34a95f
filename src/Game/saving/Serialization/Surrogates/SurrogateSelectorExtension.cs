/*
 * Fills a selector with one surrogate per engine value type, keyed by exact type, and hands the
 * same selector back so that calls can be chained.
 */
using System.Numerics;
using Brelt.Engine;

namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

public static class SurrogateSelectorExtension
{
    /// <summary>Registers the surrogates of the engine's vectors, quaternion and colour on <paramref name="selector"/>.</summary>
    public static SurrogateSelector AddAllEngineSurrogate(this SurrogateSelector selector)
    {
        ArgumentNullException.ThrowIfNull(selector);
        // For types not yet registered, the order of these calls becomes their order in Types;
        // running the method twice swaps in new surrogates but adds no second entry.
        selector.AddSurrogate(typeof(Color), new ColorSerializationSurrogate());
        selector.AddSurrogate(typeof(Quaternion), new QuaternionSerializationSurrogate());
        selector.AddSurrogate(typeof(Vector2Int), new Vector2IntSerializationSurrogate());
        selector.AddSurrogate(typeof(Vector2), new Vector2SerializationSurrogate());
        selector.AddSurrogate(typeof(Vector3Int), new Vector3IntSerializationSurrogate());
        selector.AddSurrogate(typeof(Vector3), new Vector3SerializationSurrogate());
        selector.AddSurrogate(typeof(Vector4), new Vector4SerializationSurrogate());
        return selector;
    }
}
