using Brelt.Engine;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Core.Game;

/// <summary>
/// What a level wires to its moments of earning (an enemy eaten, a slipper taken, a zone reached): each call adds
/// coins to the balance at once, where the level's <see cref="InGameEarnedCurrency"/> counts them into the reward.
/// Bind <see cref="Earn()"/> (adds <c>_count</c>) or <see cref="Earn(int)"/> (adds the callback's argument) in a
/// callback list or a notification listener of the level data.
/// </summary>
public sealed class CurrencyEarner : Behaviour
{
    private Currency? _currency;

    /// <summary>Added by each <see cref="Earn()"/>.</summary>
    private int _count = 1;

    [NonSerialized] private int _bonusPercent;

    public Currency? Currency => _currency;

    /// <summary>
    /// Added on top of every earning, in percent of it (rounded down; the player's upgrades set it when the level is
    /// built). 0 by default.
    /// </summary>
    public int BonusPercent
    {
        get => _bonusPercent;
        set => _bonusPercent = Math.Max(0, value);
    }

    public void Earn() => Earn(_count);

    public void Earn(int count)
    {
        if (_currency is null)
        {
            Log.Error($"The currency earner on '{Name}' names no currency: {count} earned nothing.", this);
            return;
        }
        _currency.Count = CurrencyMath.Add(_currency.Count, count + (long)count * _bonusPercent / 100);
        if (count > 0)
            SoundPlayer.PlaySoundFx(SoundCues.Coin);
    }
}
