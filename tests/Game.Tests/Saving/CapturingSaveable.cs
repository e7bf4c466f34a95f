/*
 * Each capture returns the new count as the state, so the first yields 1; restoring does nothing.
 */
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Brelt.Game.Tests.Saving;

/// <summary>Counts the captures of its state.</summary>
public sealed class CapturingSaveable : ISaveable
{
    public int Captures { get; private set; }

    public object CaptureState() => ++Captures;

    public void RestoreState(object state)
    {
    }
}
