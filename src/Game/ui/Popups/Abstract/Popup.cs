using Brelt.Engine;
using Brelt.Engine.Events;
using Brelt.Engine.UI;
using Core.UI.Screens.Base;
using Misc.RootProviders.Runtime.Base;
using Quillmoor.Modules.Sound.Runtime.Core;
using Velmor.Toolkit.RootProviders.Runtime.DifferentTypes;

namespace Quillmoor.UI.Popups.Abstract;

/// <summary>
/// A modal panel created from a template over a screen and destroyed when it closes. It appears on its first frame
/// and disappears on its close through its show/hide root, and reports both through its callback lists.
/// </summary>
public abstract class Popup : Behaviour
{
    private RootProvider? _root = new TransformRoot();
    private StateEvents _callbacks = new();
    [NonSerialized] private bool _isClosed;
    [NonSerialized] private bool _started;

    /// <summary>The callback lists of this popup.</summary>
    public StateEvents Callbacks { get => _callbacks; private set => _callbacks = value; }

    /// <summary>The screen that opened the popup; an empty one is taken from <see cref="BaseScreen.Instance"/> at the close.</summary>
    [field: NonSerialized]
    public BaseScreen? ParentScreen { get; set; }

    /// <summary>The show/hide root; null for a popup without animation.</summary>
    public RootProvider? Root => _root;

    /// <summary>Whether the first <see cref="Close(bool)"/> has happened.</summary>
    public bool IsClosed => _isClosed;

    protected override void OnCreate()
    {
        // A template that names no root object is shown and hidden as a whole, as the editor would have set it up.
        _root?.ResetIfInvalid(SceneObject);
        OnAwake();
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        if (_root is null)
        {
            _callbacks.OnOpen();
            OnStart();
            Log.Error("root provider equal null", this);
            return;
        }
        if (!_root.IsActive)
            _root.Show(_callbacks.OnOpen);
        OnStart();
    }

    /// <summary>The derived popup's creation step.</summary>
    protected abstract void OnAwake();

    /// <summary>The derived popup's first-frame step, run right after the appearing has started.</summary>
    protected abstract void OnStart();

    public void Close() => Close(false);

    /// <summary>Closes once with the click sound; later calls do nothing.</summary>
    public void Close(bool isInternalClose)
    {
        if (_isClosed)
            return;
        _isClosed = true;
        CloseMute(isInternalClose);
        SoundPlayer.PlaySoundFx("Click");
    }

    /// <summary>
    /// Closes without the sound and without the once-only guard. An internal close runs <c>Closed</c> only; any
    /// other close also runs <c>ClosedByDefault</c>.
    /// </summary>
    public void CloseMute(bool isInternalClose)
    {
        if (!EngineObject.Exists(ParentScreen))
            ParentScreen = BaseScreen.Instance;
        if (EngineObject.Exists(ParentScreen))
            ParentScreen!.ClosePopup();
        // The buttons stay on screen while the popup fades out; they must not act on a popup that is leaving.
        if (GetComponent<CanvasGroup>() is { } group)
            group.Interactable = false;
        if (_root is null)
            RunCloseActions(isInternalClose);
        else if (_root.IsActive)
            _root.Hide(() => RunCloseActions(isInternalClose));
        else if (!_started)
        {
            // Closed in the frame it was opened, before it began to appear: without this it would show itself on its
            // first frame, off the screen's stacks and deaf to its close.
            RunCloseActions(isInternalClose);
        }
    }

    /// <summary>Reports the named exit to the <c>ClosedByCondition</c> handlers; the popup stays open.</summary>
    public void CloseWithTransition(string transition)
    {
        if (Array.IndexOf(_callbacks.CloseCallbacks ?? [], transition) < 0)
            Log.Error(transition + " not found in the popup", this);
        _callbacks.InvokeCloseWithCallback(transition);
    }

    private void RunCloseActions(bool isInternalClose)
    {
        _callbacks.OnClose();
        if (!isInternalClose)
            _callbacks.ClosedByDefault.Invoke();
        Destroy(SceneObject);
    }

    /// <summary>The callback lists of one popup.</summary>
    [Serializable]
    public sealed class StateEvents
    {
        private CallbackList _opened = new();
        private CallbackList _closed = new();
        private CallbackList _closedByDefault = new();
        [NonSerialized] private List<Action<string>>? _closedByCondition;
        private string[] _closeCallbacks = [];

        /// <summary>Run when the popup has finished appearing.</summary>
        public CallbackList Opened => _opened;

        /// <summary>Run when the popup has finished disappearing, on every close.</summary>
        public CallbackList Closed => _closed;

        /// <summary>Run right after <see cref="Closed"/> when the close was not internal.</summary>
        public CallbackList ClosedByDefault => _closedByDefault;

        /// <summary>The transition names the popup declares.</summary>
        public string[] CloseCallbacks => _closeCallbacks;

        /// <summary>The handlers of a transition close, added and removed by code.</summary>
        public event Action<string>? ClosedByCondition
        {
            add
            {
                if (value is not null)
                    (_closedByCondition ??= new()).Add(value);
            }
            remove
            {
                if (value is not null)
                    _closedByCondition?.Remove(value);
            }
        }

        public void OnOpen() => _opened.Invoke();

        public void OnClose() => _closed.Invoke();

        /// <summary>Runs the transition handlers with <paramref name="callback"/>, when there are any.</summary>
        public void InvokeCloseWithCallback(string callback)
        {
            if (_closedByCondition is not { Count: > 0 })
                return;
            foreach (var handler in _closedByCondition.ToArray())
                handler(callback);
        }
    }
}
