using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Routines;

/// <summary>Removes its object <c>_delay</c> seconds of game time after its first frame.</summary>
public sealed class AutoDestroy : Behaviour
{
    private float _delay = 0.4f;

    protected override void OnFirstFrame() => StartRoutine(DestroyLater());

    private IEnumerator DestroyLater()
    {
        yield return new WaitSeconds(_delay);
        Destroy(SceneObject);
    }
}
