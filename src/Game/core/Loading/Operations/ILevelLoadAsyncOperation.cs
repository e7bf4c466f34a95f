using System.Collections;

namespace Core.Loading.Operations;

/// <summary>
/// Work that takes more than one frame (adding a scene, loading an asset, building a level), run by the loading
/// and splash screens. Each operation is used once: its routine runs once and its success is announced once.
/// </summary>
public interface ILevelLoadAsyncOperation
{
    /// <summary>Raised at the end of the routine when the operation succeeded; handlers run in the order added.</summary>
    event Action? SuccessCompleted;

    /// <summary>The routine that performs the operation when it is run to its end (nest it in another routine, or start it).</summary>
    IEnumerator Invoke();
}
