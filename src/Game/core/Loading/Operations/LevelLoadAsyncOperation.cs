using System.Collections;

namespace Core.Loading.Operations;

/// <summary>An operation over a given routine (a level's generation or clean-up), with an optional first success handler.</summary>
public sealed class LevelLoadAsyncOperation : LoadOperation
{
    private readonly IEnumerator _loader;

    /// <param name="successCallback">Added to <see cref="LoadOperation.SuccessCompleted"/> now, so it runs before handlers added later.</param>
    public LevelLoadAsyncOperation(IEnumerator loader, Action? successCallback = null)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loader = loader;
        if (successCallback is not null)
            SuccessCompleted += successCallback;
    }

    protected override IEnumerator Run()
    {
        yield return _loader;
        RaiseSuccess();
    }
}
