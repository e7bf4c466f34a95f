using Core.UI.Popups.DifferentPopups;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.UI.Popups.Graph.Conditions;

/// <summary>True once the licence agreement has been accepted, in this run or an earlier one.</summary>
[Serializable]
public sealed class EulaAcceptedCondition : ICondition
{
    public bool Check() => SaveManager.Load(LicensePopup.LicenseAcceptKey, 0) != 0;
}
