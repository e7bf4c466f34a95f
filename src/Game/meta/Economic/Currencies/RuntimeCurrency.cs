namespace Quillmoor.Meta.Runtime.Economic.Currencies;

/// <summary>
/// A currency that lives for one run of the game: never stored, starting again at <see cref="Currency.StartCount"/>
/// every run, shared by every reader of the asset. Unlike a stored balance it may go below zero.
/// </summary>
public class RuntimeCurrency : Currency
{
    [NonSerialized] private int? _count;

    public override int Count
    {
        get => _count ??= StartCount;
        set
        {
            var old = _count ??= StartCount;
            _count = value;
            InvokeCountChangeEvent(value - old);
        }
    }
}
