using Brelt.Engine;

namespace _Brelt.Scripts.Extensions;

/// <summary>The one check of a reference that level data must fill before the operation that uses it.</summary>
public static class LevelDataExtensions
{
    /// <summary>
    /// Returns <paramref name="value"/>, or throws an error naming the object, the component and the empty (or
    /// destroyed) field, so the scenario step that needed it stops there.
    /// </summary>
    public static T Required<T>(this Component owner, T? value, string field) where T : EngineObject =>
        EngineObject.Exists(value)
            ? value!
            : throw NotSet(owner, field);

    /// <summary>
    /// Element <paramref name="index"/> of an array of level data, or the same error naming the element
    /// (<c>field[index]</c>); the name is only made when it is missing, so a per-frame caller allocates nothing.
    /// </summary>
    public static T Required<T>(this Component owner, T?[] array, int index, string field) where T : EngineObject =>
        EngineObject.Exists(array[index])
            ? array[index]!
            : throw NotSet(owner, $"{field}[{index}]");

    private static InvalidOperationException NotSet(Component owner, string field) =>
        new($"'{owner.SceneObject.Name}': {owner.GetType().Name}.{field} is not set in the level data.");
}
