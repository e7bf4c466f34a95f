using Core.UI.Popups.DifferentPopups;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.UI.Popups.Graph.Conditions;

/// <summary>
/// True once the licence agreement has been accepted, in this run or an earlier one. A stored flag other than 0 or 1
/// counts as not accepted (with an error naming the key): the agreement is asked for again rather than taken as given.
/// </summary>
[Serializable]
public sealed class EulaAcceptedCondition : ICondition
{
    public bool Check() => SaveManager.Load(LicensePopup.LicenseAcceptKey, 0, StoredRange.Flag) != 0;
}
