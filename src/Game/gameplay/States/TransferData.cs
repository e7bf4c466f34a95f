namespace _Brelt.Scripts.States;

/// <summary>What a finished state hands to the state entered after it.</summary>
public sealed class TransferData
{
    /// <summary>Where the machine goes next; empty for the following state in the list.</summary>
    public StateBase? NextState;
}
