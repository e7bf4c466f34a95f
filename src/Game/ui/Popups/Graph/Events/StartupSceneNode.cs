namespace Core.UI.Popups.Graph.Events;

/// <summary>Where the machine starts: it leaves at once through <see cref="Output"/>.</summary>
[Serializable]
public sealed class StartupSceneNode : State
{
    public StateTransition Output = new();

    protected internal override bool LeavesAtOnce(string port) => true;

    public override void Run(StateMachineRun run) => Complete(run, nameof(Output));
}
