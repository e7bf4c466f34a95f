/*
 * Stores a rotation as its four raw components and passes them back to the constructor under the
 * same names, with no conversion to angles on the way.
 */
namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

/// <summary>Writes a rotation quaternion as its members x, y, z, w.</summary>
public sealed class QuaternionSerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, IMemberWriter members)
    {
        var value = (System.Numerics.Quaternion)obj;
        members.AddValue("x", value.X);
        members.AddValue("y", value.Y);
        members.AddValue("z", value.Z);
        members.AddValue("w", value.W);
    }

    /// <summary>
    /// The constructor does not normalise, so a quaternion stored with length 2 comes back with
    /// length 2.
    /// </summary>
    public object SetObjectData(IMemberReader members) => new System.Numerics.Quaternion(members.GetSingle("x"), members.GetSingle("y"), members.GetSingle("z"), members.GetSingle("w"));
}
