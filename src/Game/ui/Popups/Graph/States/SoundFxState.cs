using Brelt.Engine.Graphs;
using Quillmoor.Modules.Sound.Runtime.Configuration;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Core.UI.Popups.Graph.States;

/// <summary>Plays the sound effect named <see cref="SoundName"/> and leaves through <see cref="Output"/> at once.</summary>
[Serializable]
public sealed class SoundFxState : State
{
    [SoundName]
    public string SoundName = "";
    [Input] public StateTransition Input = new();
    public StateTransition Output = new();

    protected internal override bool LeavesAtOnce(string port) => true;

    public override void Run(StateMachineRun run)
    {
        SoundPlayer.PlaySoundFx(SoundName);
        Complete(run, nameof(Output));
    }
}
