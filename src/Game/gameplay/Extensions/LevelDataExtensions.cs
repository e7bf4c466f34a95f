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
            : throw new InvalidOperationException($"'{owner.SceneObject.Name}': {owner.GetType().Name}.{field} is not set in the level data.");
}
