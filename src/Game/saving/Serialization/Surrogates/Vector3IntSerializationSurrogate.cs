/*
 * Breaks an integer grid vector into three int members and puts it together again by name, with no
 * pass through float that could round large components.
 */
namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

/// <summary>Writes a three-component integer vector as its members x, y, z.</summary>
public sealed class Vector3IntSerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, IMemberWriter members)
    {
        var value = (Brelt.Engine.Vector3Int)obj;
        members.AddValue("x", value.X);
        members.AddValue("y", value.Y);
        members.AddValue("z", value.Z);
    }

    /// <summary>
    /// GetInt32 must match the int overload used on writing.
    /// </summary>
    public object SetObjectData(IMemberReader members) => new Brelt.Engine.Vector3Int(members.GetInt32("x"), members.GetInt32("y"), members.GetInt32("z"));
}
