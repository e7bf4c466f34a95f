using System.Globalization;
using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.Meta.Unlocks.Conditions;

/// <summary>
/// A counter stored as text under <c>_prefsKey</c>, met one step early: with <see cref="RequiredCount"/> 5 it is met
/// from the fourth <see cref="Process"/> on.
/// </summary>
[Serializable]
public class SavedCounterCondition : IUnlockCondition
{
    private string _prefsKey = "";
    public int RequiredCount = 5;

    /// <summary>
    /// Written with the invariant culture, read with the current one. A stored text that is no number reads as 0,
    /// with an error naming the key.
    /// </summary>
    public double Counter
    {
        get
        {
            var text = SaveManager.Load(_prefsKey, "0");
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var count))
                return count;
            Log.Error($"The stored counter \"{_prefsKey}\" holds '{text}', which is no number; it counts from 0 again.");
            return 0;
        }
        set => SaveManager.Save(_prefsKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public bool IsMet() => Counter > RequiredCount - 2;

    public virtual void Process() => Counter += 1;

    public void Clear() => Counter = 0;
}
