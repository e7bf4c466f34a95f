using Brelt.Engine;
using Brelt.Engine.Animation;
using Brelt.Engine.UI;
using Core.UI.Popups;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Screens.Base;

/// <summary>
/// The screen that popups open over. It creates each popup with a dimmed background below it and keeps both on
/// stacks, newest on top; a closing popup takes the top entries off again.
/// </summary>
public class BaseScreen : Behaviour
{
    private UiRect? popupsParentToScale;
    [NonSerialized] private readonly Stack<Popup> _currentPopupsP = new();
    [NonSerialized] private readonly Stack<PopupBackground> _currentPanelsP = new();

    /// <summary>The screen that popups without one of their own close through.</summary>
    public static BaseScreen? Instance { get; protected set; }

    /// <summary>The background created last; set at every open and never cleared.</summary>
    public static PopupBackground? CurrentBackground { get; private set; }

    /// <summary>Run after every open, with the new popup.</summary>
    public static event Action<Popup>? PopupOpened;

    /// <summary>The open popups, newest on top.</summary>
    public Stack<Popup> CurrentPopupsP => _currentPopupsP;

    /// <summary>The parent under which every popup and background is created.</summary>
    public UiRect? PopupsParent => popupsParentToScale;

    protected override void OnCreate() => Instance = this;

    /// <summary>Opens a popup from <paramref name="template"/>.</summary>
    public T OpenPopup<T>(T template, Action<Popup>? onOpened = null, Action? onCloseByDefault = null, bool skipBlackButton = false, bool needFast = false)
        where T : Popup =>
        InitAndShowPopup(template, onOpened is null ? null : p => onOpened(p), onCloseByDefault, skipBlackButton, needFast);

    /// <summary>Opens the template of that object name from <see cref="PopupsConfig"/>.</summary>
    public T OpenPopup<T>(string popupName, Action<T>? onOpened = null, Action? onCloseByDefault = null, bool skipBlackButton = false, bool needFast = false)
        where T : Popup
    {
        var template = PopupsConfig.Instance.GetPopup<T>(popupName)
            ?? throw new InvalidCastException("Popup " + popupName + " of the config is no " + typeof(T).FullName);
        return InitAndShowPopup(template, onOpened, onCloseByDefault, skipBlackButton, needFast);
    }

    /// <summary>Opens the first template of class <typeparamref name="T"/> from <see cref="PopupsConfig"/>.</summary>
    public T OpenPopup<T>(Action<T>? onOpened = null, Action? onCloseByDefault = null, bool skipBlackButton = false, bool needFast = false)
        where T : Popup =>
        InitAndShowPopup(PopupsConfig.Instance.GetPopup<T>(), onOpened, onCloseByDefault, skipBlackButton, needFast);

    /// <summary>Takes the top popup and background off the stacks and starts the background's closing.</summary>
    public void ClosePopup()
    {
        if (!PopTop())
            return;
        if (_currentPanelsP.Count > 0 && _currentPanelsP.Pop() is var background && EngineObject.Exists(background))
            background.OnClose();
    }

    /// <summary>Like <see cref="ClosePopup"/>, but the background is destroyed at once.</summary>
    public void FastClose()
    {
        if (!PopTop())
            return;
        if (_currentPanelsP.Count > 0 && _currentPanelsP.Pop() is var background && EngineObject.Exists(background))
            Destroy(background.SceneObject);
    }

    /// <summary>False when the top entry was a popup that no longer exists: the backgrounds are then left as they are.</summary>
    private bool PopTop()
    {
        if (_currentPopupsP.Count == 0)
            return true;
        return EngineObject.Exists(_currentPopupsP.Pop());
    }

    private T InitAndShowPopup<T>(T template, Action<T>? onOpened, Action? onCloseByDefault, bool skipBlackButton, bool needFast)
        where T : Popup
    {
        var parent = popupsParentToScale is { } rect && EngineObject.Exists(rect) ? rect.Transform : Transform;
        var backgroundTemplate = PopupsConfig.Instance.PopupsBackground
            ?? throw new InvalidOperationException("Configs/PopupsConfig names no PopupsBackground template.");
        var background = SceneObject.Instantiate(backgroundTemplate, parent);
        background.OnOpen();
        CurrentBackground = background;
        _currentPanelsP.Push(background);

        var popup = SceneObject.Instantiate(template, parent);
        if (popup.GetComponent<AnimationController>() is { } animator)
            animator.Speed = needFast ? 100f : 1f;
        popup.ParentScreen = this;
        if (onCloseByDefault is not null)
            popup.Callbacks.ClosedByDefault.AddListener(onCloseByDefault);
        onOpened?.Invoke(popup);
        if (!skipBlackButton && background.Button is { } button)
            button.OnClick.AddListener(popup.Close);
        _currentPopupsP.Push(popup);
        PopupOpened?.Invoke(popup);
        return popup;
    }
}
