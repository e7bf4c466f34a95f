using Brelt.Engine.Assets;

namespace Brelt.Engine.Events;

/// <summary>
/// A shared-value asset: one value slot that any component holding the asset can read and write. The asset is
/// one instance per path, so every holder sees the last value written; the file gives only the starting value.
/// </summary>
public abstract class SharedValue<T> : DataAsset
{
    private T _value = default!;

    public T Value
    {
        get => _value;
        set => _value = value;
    }
}
