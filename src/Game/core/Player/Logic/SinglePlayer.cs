using Brelt.Engine;

namespace Quillmoor.Core.Runtime.Player.Logic;

/// <summary>The one player of a level; the last one enabled is <see cref="Instance"/>.</summary>
public sealed class SinglePlayer : Behaviour
{
    /// <summary>Set whenever a player is enabled; never cleared (test with the engine's null test).</summary>
    public static SinglePlayer? Instance { get; private set; }

    protected override void OnEnable() => Instance = this;
}
