using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>A headless scene with an object to move, a routine holder on it and a target, at 60 frames per second.</summary>
internal sealed class MoverWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public MoverWorld()
    {
        Host = new HeadlessHost(FrameTime);
        Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Movers", scene =>
        {
            Holder = SceneObject.CreateIn(scene, "Mover").AddComponent<RoutineHolder>();
            Target = SceneObject.CreateIn(scene, "Target").Transform;
        }));
        Host.Engine.Start("Movers");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public RoutineHolder Holder { get; private set; } = null!;

    public Transform Mover => Holder.Transform;

    public Transform Target { get; private set; } = null!;

    public int EndCalls { get; private set; }

    public Vector3? PositionAtEnd { get; private set; }

    /// <summary>Counts end calls and where the mover stood when each came.</summary>
    public void OnEnd()
    {
        EndCalls++;
        PositionAtEnd = Mover.Position;
    }

    public void Dispose() => Host.Dispose();

    public sealed class RoutineHolder : Behaviour;
}
