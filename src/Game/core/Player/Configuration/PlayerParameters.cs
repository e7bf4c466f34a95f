namespace Quillmoor.Core.Runtime.Player.Configuration;

/// <summary>The player's settings of a level.</summary>
[Serializable]
public sealed class PlayerParameters
{
    public bool godMode;
}
