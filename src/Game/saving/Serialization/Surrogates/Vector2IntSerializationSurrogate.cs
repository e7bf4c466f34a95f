/*
 * Carries an integer vector through the int overload of AddValue and back through GetInt32, so
 * both sides must keep the same kind.
 */
namespace Quillmoor.Modules.Utils.Serialization.Surrogates;

/// <summary>Writes a two-component integer vector as its members x, y.</summary>
public sealed class Vector2IntSerializationSurrogate : ISerializationSurrogate
{
    public void GetObjectData(object obj, IMemberWriter members)
    {
        var value = (Brelt.Engine.Vector2Int)obj;
        members.AddValue("x", value.X);
        members.AddValue("y", value.Y);
    }

    /// <summary>
    /// Staying with int keeps 16777217 exact, where a float would round it to 16777216.
    /// </summary>
    public object SetObjectData(IMemberReader members) => new Brelt.Engine.Vector2Int(members.GetInt32("x"), members.GetInt32("y"));
}
