using Brelt.Engine;
using Core.Game;
using Quillmoor.Meta.Runtime.Economic.Rewards.DifferentTypes;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups.Graph;

/// <summary>
/// A popup node for the win popup that shows what the level earned, as the game screen's own win popup does: the
/// popup is initialised with the reward of the scene's earned-currency counter, counted when it opens.
/// </summary>
[Serializable]
public sealed class WinPopupNode : UIPopupNode<WinPopup>
{
    [NonSerialized] private Action<Popup>? _onOpened;

    protected override Action<Popup>? OnOpenedHandler => _onOpened ??= static popup =>
        ((WinPopup)popup).Initialize(Scenes.FindFirst<InGameEarnedCurrency>()?.GenerateReward() ?? new CurrencyReward());
}
