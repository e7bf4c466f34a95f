using Brelt.Engine;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>The one check of a reference that a component's scene must set before the component can start.</summary>
internal static class SceneReferences
{
    /// <summary>
    /// Returns <paramref name="reference"/>, or throws the missing-object error naming the component (as
    /// <paramref name="what"/>), its object, the empty (or destroyed) field and the scene that must set it.
    /// </summary>
    public static T Required<T>(this Component owner, T? reference, string what, string field, string scene) where T : EngineObject =>
        EngineObject.Exists(reference)
            ? reference!
            : throw new MissingObjectException($"The {what} on '{owner.Name}' has no {field}: set it in the {scene}.");
}
