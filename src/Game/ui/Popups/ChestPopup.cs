using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>A chest opened with keys; its advertisement button is a placeholder.</summary>
public sealed class ChestPopup : Popup
{
    private Text? _keyCountText;
    private Text? _coinsCountText;
    private Text? _addKeysCountText;
    private SceneObject? _nextButton;
    private SceneObject? _adsButton;

    public double startKeysCount;

    // Authored labels and buttons of the chest layout; the popup itself does not drive them.
    public Text? KeyCountText => _keyCountText;
    public Text? CoinsCountText => _coinsCountText;
    public Text? AddKeysCountText => _addKeysCountText;
    public SceneObject? NextButton => _nextButton;
    public SceneObject? AdsButton => _adsButton;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    public void HandleChest()
    {
    }

    public void UpdateCOunter()
    {
    }

    public void ADSAddKey() => Log.Info("Invoke ADS", this);
}
