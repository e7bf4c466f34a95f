using Brelt.Engine;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>Offers a bonus level for an advertisement (a placeholder) or goes on without it.</summary>
public sealed class BonusLevelPopup : Popup
{
    [NonSerialized] private Action? _endClickAction;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    public void Initialize(Action endAction) => _endClickAction = endAction;

    public void NoThanks()
    {
        _endClickAction?.Invoke();
        Close();
    }

    public void SetSpecialLevel()
    {
        Log.Info("This ADS Invoke", this);
        Close();
    }
}
