using System.Collections;

namespace Core.Loading.Operations;

/// <summary>Runs load operations strictly one after another, in list order.</summary>
public sealed class OperationExecutor
{
    /// <summary>
    /// A routine that runs each operation's routine to its end before the next starts. An error in one ends this
    /// routine too: the operations after it do not run.
    /// </summary>
    public IEnumerator Execute(IReadOnlyList<ILevelLoadAsyncOperation> operations)
    {
        ArgumentNullException.ThrowIfNull(operations);
        for (var i = 0; i < operations.Count; i++)
            yield return operations[i].Invoke();
    }
}
