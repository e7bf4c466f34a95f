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
    private Button? _button;
    private CallbackEvents _callbacks = new();
    [NonSerialized] private CanvasGroup? _canvasGroup;

    /// <summary>The button that covers the screen behind the popup.</summary>
    public Button? Button => _button;

    public CallbackEvents Callbacks => _callbacks;

    /// <summary>The canvas group of this object, looked up on first request.</summary>
    public CanvasGroup? CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>();

    public void OnOpen() => _callbacks.OnOpen.Invoke();

    public void OnClose() => _callbacks.OnClose.Invoke();

    [Serializable]
    public sealed class CallbackEvents
    {
        private CallbackList _onOpen = new();
        private CallbackList _onClose = new();

        public CallbackList OnOpen => _onOpen;

        public CallbackList OnClose => _onClose;
    }
}
