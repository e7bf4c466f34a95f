namespace Brelt.Engine.UI;

/// <summary>
/// Pointer calls from the UI to components of the object under the pointer (or the nearest parent that has such a
/// component). They run in the pointer phase at the start of the frame, before physics and the per-frame calls.
/// Implement only the calls you need: every method has an empty default.
/// </summary>
public interface IUiPointerHandler
{
    /// <summary>The pointer moved onto this object's graphics.</summary>
    void OnUiPointerEnter() { }

    /// <summary>The pointer left this object's graphics.</summary>
    void OnUiPointerExit() { }

    /// <summary>A press began on this object.</summary>
    void OnUiPointerDown() { }

    /// <summary>The press that began on this object ended, wherever the pointer is now.</summary>
    void OnUiPointerUp() { }

    /// <summary>A press began and ended on this object.</summary>
    void OnUiClick() { }
}
