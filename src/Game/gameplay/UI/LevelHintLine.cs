using System.Diagnostics.CodeAnalysis;
using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.UI;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;

namespace _Brelt.Scripts.UI;

/// <summary>
/// The line at the top of a level in play that shows the level's hint once the player has lost it twice in a row:
/// shown when the level starts, hidden when it ends.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDisable, which the scene runs before it destroys the component.")]
public sealed class LevelHintLine : Behaviour
{
    /// <summary>The object shown with the hint (its panel and text).</summary>
    private SceneObject? _line;

    private Text? _text;

    [NonSerialized] private EventDisposal _dispose = new();

    /// <summary>The hint shown now, or empty.</summary>
    public string Shown { get; private set; } = "";

    protected override void OnCreate() => Show("");

    protected override void OnEnable()
    {
        EventManager.Add(GameStatesEM.StartGame, OnStartGame).AddTo(_dispose);
        EventManager.Add(GameStatesEM.OnWin, Hide).AddTo(_dispose);
        EventManager.Add(GameStatesEM.OnFail, Hide).AddTo(_dispose);
    }

    protected override void OnDisable() => _dispose.Dispose();

    private void OnStartGame() => Show(LevelHandler.Current?.ActiveHint ?? "");

    private void Hide() => Show("");

    private void Show(string hint)
    {
        Shown = hint;
        if (EngineObject.Exists(_text))
            _text!.Content = hint;
        if (EngineObject.Exists(_line))
            _line!.SetActive(hint != "");
    }
}
