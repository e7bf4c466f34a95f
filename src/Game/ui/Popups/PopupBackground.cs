using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.UI;

namespace Core.UI.Popups;

/// <summary>
/// The dimmed area behind one popup. Its own appearance and removal are authored in its callback lists; the screen
/// only runs them.
/// </summary>
public sealed class PopupBackground : Behaviour
{
    /// <summary>The button that covers the screen behind the popup.</summary>
    public Button? Button;

    public CallbackEvents Callbacks = new();

    [NonSerialized] private CanvasGroup? _canvasGroup;

    /// <summary>The canvas group of this object, looked up on first request.</summary>
    public CanvasGroup? CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>();

    public void OnOpen() => Callbacks.OnOpen.Invoke();

    public void OnClose() => Callbacks.OnClose.Invoke();

    [Serializable]
    public sealed class CallbackEvents
    {
        public CallbackList OnOpen = new();
        public CallbackList OnClose = new();
    }
}
