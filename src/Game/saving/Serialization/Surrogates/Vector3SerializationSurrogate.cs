/*
 * Saves the three float components under their own names and rebuilds the vector from them,
 * keeping no state between calls, so one instance can serve many values.
 */
namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

/// <summary>Writes a three-component float vector as its members x, y, z.</summary>
public sealed class Vector3SerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, IMemberWriter members)
    {
        var value = (System.Numerics.Vector3)obj;
        members.AddValue("x", value.X);
        members.AddValue("y", value.Y);
        members.AddValue("z", value.Z);
    }

    /// <summary>
    /// Each name must match one added in GetObjectData.
    /// </summary>
    public object SetObjectData(IMemberReader members) => new System.Numerics.Vector3(members.GetSingle("x"), members.GetSingle("y"), members.GetSingle("z"));
}
