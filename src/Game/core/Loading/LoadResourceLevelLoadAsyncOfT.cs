using System.Collections;
using Brelt.Engine;
using Core.Loading.Operations;

namespace Core.Loading;

/// <summary>
/// Loads one asset of the resource store over the next frames. A path that holds nothing, or an asset that is not a
/// <typeparamref name="T"/>, still succeeds, with an empty <see cref="Asset"/>: the consumer decides what that means.
/// </summary>
public sealed class LoadResourceLevelLoadAsync<T> : LoadOperation where T : class
{
    private readonly string _resourcePath;

    public LoadResourceLevelLoadAsync(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        _resourcePath = resourcePath;
    }

    /// <summary>The loaded asset if it is a <typeparamref name="T"/> (a template's root component included), else null.</summary>
    public T? Asset { get; private set; }

    /// <summary>Why nothing was loaded, when the store says; null after a load that found its asset.</summary>
    public string? Error { get; private set; }

    protected override IEnumerator Run()
    {
        var request = EngineHost.Current.Assets.LoadAsync(_resourcePath);
        yield return request;
        Asset = request.GetAsset<T>();
        Error = request.Error;
        RaiseSuccess();
    }
}
