using _Brelt.Scripts.Level;
using Brelt.Engine;
using Brelt.Engine.UI;
using Core.UI.Popups.Abstract;

namespace Quillmoor.UI.Popups.DifferentPopups;

/// <summary>Waits for a tap before a level; its close starts the level. It shows the level's hint once the player has lost it twice in a row.</summary>
public sealed class StartGamePopup : PopupWithCondition
{
    /// <summary>The hint's text.</summary>
    private Text? _hint;

    /// <summary>The hint's line (panel and text), shown only with a hint.</summary>
    private SceneObject? _hintLine;

    /// <summary>What the hint takes the place of (the popup's general advice), hidden while a hint shows.</summary>
    private SceneObject? _hiddenByHint;

    [NonSerialized] private string _shownHint = "";

    /// <summary>The hint the popup shows, or empty.</summary>
    public string Hint => _shownHint;

    /// <summary>The start popup created last; it keeps pointing at it after it was destroyed.</summary>
    public static StartGamePopup? Instance { get; private set; }

    /// <summary>The start popup never asks to open on its own.</summary>
    public override bool IsOpen => false;

    protected override void OnAwake()
    {
        Instance = this;
        _shownHint = EngineObject.Exists(_hint) ? LevelHandler.Current?.ActiveHint ?? "" : "";
        if (!EngineObject.Exists(_hint))
            return;
        _hint!.Content = _shownHint;
        (EngineObject.Exists(_hintLine) ? _hintLine! : _hint.SceneObject).SetActive(_shownHint != "");
        if (EngineObject.Exists(_hiddenByHint))
            _hiddenByHint!.SetActive(_shownHint == "");
    }

    protected override void OnStart()
    {
    }
}
