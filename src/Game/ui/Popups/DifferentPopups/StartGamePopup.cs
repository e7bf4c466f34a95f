using Core.UI.Popups.Abstract;

namespace Quillmoor.UI.Popups.DifferentPopups;

/// <summary>Waits for a tap before a level; its close starts the level.</summary>
public sealed class StartGamePopup : PopupWithCondition
{
    /// <summary>The start popup created last; it keeps pointing at it after it was destroyed.</summary>
    public static StartGamePopup? Instance { get; private set; }

    /// <summary>The start popup never asks to open on its own.</summary>
    public override bool IsOpen => false;

    protected override void OnAwake() => Instance = this;

    protected override void OnStart()
    {
    }
}
