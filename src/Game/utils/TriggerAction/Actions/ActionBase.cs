using Brelt.Engine;

namespace Utils.Triggers.Actions;

/// <summary>One thing a trigger makes happen. Derived actions override <see cref="Fire"/>.</summary>
public class ActionBase : Behaviour
{
    public virtual void Fire() => Log.Info("Override ActionBase!", this);

    /// <summary>
    /// Fires an action that a combining action needs. An empty reference is a set-up error of the level, named with
    /// the owner and the field so the author finds it.
    /// </summary>
    protected void FireRequired(ActionBase? action, string field) => Require(action, field).Fire();

    /// <summary>What <paramref name="field"/> refers to, or the set-up error for an empty (or destroyed) reference.</summary>
    protected T Require<T>(T? reference, string field) where T : EngineObject =>
        EngineObject.Exists(reference) ? reference! : throw NothingIn(field);

    /// <summary>The set-up error of an empty <paramref name="field"/>, named with the owner.</summary>
    protected InvalidOperationException NothingIn(string field) =>
        new($"{GetType().Name} on '{SceneObject.Name}' has nothing in {field}.");
}
