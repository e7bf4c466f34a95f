using Quillmoor.Modules.Saving.Runtime;

namespace Core.UI.Popups.Graph.Conditions;

/// <summary>True once the licence agreement was accepted (stored "LicenseAccept" is not 0).</summary>
[Serializable]
public sealed class EulaAcceptedCondition : ICondition
{
    public const string LicenseAcceptKey = "LicenseAccept";

    public bool Check() => SaveManager.Load(LicenseAcceptKey, 0) != 0;
}
