using Quillmoor.Modules.Saving.Runtime;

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
            // Not stored, so a transaction put back cannot restore it: it does so itself.
            InvokeCountChangeEvent(CurrencyMath.Add(value, -(long)old), SaveManager.InTransaction ? RestoreTo(old) : null);
        }
    }

    private Action RestoreTo(int old) => () => _count = old;
}
