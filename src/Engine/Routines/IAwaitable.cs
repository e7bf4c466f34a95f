namespace Brelt.Engine;

/// <summary>An operation a routine can wait for by yielding it: the routine goes on once <see cref="IsDone"/> is true.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
