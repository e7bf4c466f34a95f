using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups.Abstract;

/// <summary>A popup that can say whether it asks to be opened on its own.</summary>
public abstract class PopupWithCondition : Popup
{
    /// <summary>Whether the popup asks to be opened on its own.</summary>
    public abstract bool IsOpen { get; }
}
