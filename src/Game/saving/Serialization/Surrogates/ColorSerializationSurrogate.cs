/*
 * Flattens a boxed colour into four named members and rebuilds it from the same names, so a name
 * changed in one method must change in the other.
 */
namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

/// <summary>Writes a colour as its members r, g, b, a.</summary>
public sealed class ColorSerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, IMemberWriter members)
    {
        // A value of another type fails here, before any member is added.
        var value = (Brelt.Engine.Color)obj;
        members.AddValue("r", value.R);
        members.AddValue("g", value.G);
        members.AddValue("b", value.B);
        members.AddValue("a", value.A);
    }

    public object SetObjectData(IMemberReader members) => new Brelt.Engine.Color(members.GetSingle("r"), members.GetSingle("g"), members.GetSingle("b"), members.GetSingle("a"));
}
