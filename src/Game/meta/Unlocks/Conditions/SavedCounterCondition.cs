using System.Globalization;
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
    /// Written with the invariant culture, read with the current one; a stored text that is no number reads as 0,
    /// with the save manager's error naming the key, as does a negative or non-finite one.
    /// </summary>
    public double Counter
    {
        get => SaveManager.LoadNumber(_prefsKey, 0, StoredRange.NotNegative);
        set => SaveManager.Save(_prefsKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public bool IsMet() => Counter > RequiredCount - 2;

    public virtual void Process() => Counter += 1;

    public void Clear() => Counter = 0;
}
