/*
 * Splits a float vector into two members and joins them again; the float overload of AddValue on
 * writing pairs with GetSingle on reading.
 */
namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

/// <summary>Writes a two-component float vector as its members x, y.</summary>
public sealed class Vector2SerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, IMemberWriter members)
    {
        // Unboxing needs exactly this type, so a boxed Vector3 throws InvalidCastException.
        var value = (System.Numerics.Vector2)obj;
        members.AddValue("x", value.X);
        members.AddValue("y", value.Y);
    }

    public object SetObjectData(IMemberReader members) => new System.Numerics.Vector2(members.GetSingle("x"), members.GetSingle("y"));
}
