using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Events;

namespace Brelt.Game.Demo;

/// <summary>Makes the configured number of spinners from a template, in a row under its own object.</summary>
public sealed class SpinnerSpawner : Behaviour
{
    private Spinner? _template;
    private SceneObjectNotification? _spawned;

    protected override void OnCreate()
    {
        if (!Exists(_template))
        {
            Log.Error("The spinner spawner has no template.", this);
            return;
        }
        var config = DemoConfig.Instance;
        for (var i = 0; i < config.Count; i++)
        {
            var copy = SceneObject.Instantiate(_template!, Transform);
            // The first copy sits at the parent's origin; with a spacing of 2 the next are at
            // local x 2 and 4.
            copy.Transform.LocalPosition = new Vector3(i * config.Spacing, 0f, 0f);
            if (Exists(_spawned))
                _spawned!.Raise(copy.SceneObject);
        }
    }
}
