using Brelt.Engine.Assets;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Meta.Runtime.Economic.Currencies;

/// <summary>
/// A currency (coins, gems), one asset each, named by its file. Its balance is stored under "Currency." + that name,
/// starts at <see cref="StartCount"/>, never drops below zero, and every change is reported to
/// <see cref="CountChanged"/> as the new balance minus the old one.
/// </summary>
public class Currency : DataAsset
{
    public delegate void CurrencyDifferentChange(int different);

    public const string PrefsKeyPrefix = "Currency.";

    /// <summary>The balance before anything was stored.</summary>
    [ValueRange(AtLeast = 0)]
    public int StartCount { get; private set; }

    /// <summary>The currency's icon in shop and price views: a picture under the data folder.</summary>
    public string? ShopIcon { get; private set; }

    /// <summary>
    /// Run after every write of the balance, in the order added, with the signed difference (0 when nothing
    /// changed). The asset outlives scenes: a subscriber removes its handler when it goes.
    /// </summary>
    public event CurrencyDifferentChange? CountChanged;

    protected string PrefsKey => PrefsKeyPrefix + Name;

    /// <summary>
    /// The stored balance. A negative one, which no write stores, is read as 0 with an error naming the key. (A balance
    /// above a limited currency's cap is no damage: the cap may have been lowered, and the next write brings it down.)
    /// </summary>
    public virtual int Count
    {
        get => SaveManager.Load(PrefsKey, StartCount, StoredRange.ClampedTo(0, int.MaxValue));
        set
        {
            if (value < 0)
                value = 0;
            var old = Count;
            SaveManager.Save(PrefsKey, value);
            InvokeCountChangeEvent(CurrencyMath.Add(value, -(long)old));
        }
    }

    /// <summary>
    /// Tells the subscribers of a change; inside a transaction that is put back, they are told the change back too,
    /// so a counter or an earned sum never keeps a price that was returned.
    /// </summary>
    protected void InvokeCountChangeEvent(int different) => InvokeCountChangeEvent(different, null);

    /// <param name="restore">Puts the balance back before the subscribers are told, for a balance the store does not hold.</param>
    private protected void InvokeCountChangeEvent(int different, Action? restore)
    {
        if ((different != 0 || restore is not null) && SaveManager.InTransaction)
            TellBackOnRollback(different, restore);
        CountChanged?.Invoke(different);
    }

    private void TellBackOnRollback(int different, Action? restore) => SaveManager.OnRollback(() =>
    {
        restore?.Invoke();
        if (different != 0)
            CountChanged?.Invoke(CurrencyMath.Clamp(-(long)different));
    });
}
