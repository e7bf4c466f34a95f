using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.UI;
using Core.UI.Screens.Base;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>
/// Offers a way on after a start-up step or a level build failed: try the step again, or, after a level that could
/// not be built, go on to the next one. Without it the window would stay behind a screen that waits for nothing.
/// </summary>
public sealed class LoadErrorPopup : Popup
{
    /// <summary>The template, under the popups of the resource store.</summary>
    public const string TemplatePath = "Popups/LoadErrorPopup";

    public const string StartFailedText = "The game could not finish loading.";

    public const string LevelFailedText = "This level could not be built.";

    private Text? _body;
    private SceneObject? _nextLevelButton;

    [NonSerialized] private Action? _retry;
    [NonSerialized] private Action? _next;

    /// <summary>The popup opened last (for tests and tools); the null test says whether it is still there.</summary>
    public static LoadErrorPopup? Current { get; private set; }

    /// <summary>Whether "Next level" is offered.</summary>
    public bool OffersNextLevel => _next is not null;

    /// <summary>
    /// Opens the popup over the interface's screen, or, when there is none yet (the start failed before it loaded),
    /// over <paramref name="owner"/>'s own canvas. Null when even the template cannot be loaded; its error is logged.
    /// </summary>
    public static LoadErrorPopup? Open(Behaviour owner, string text, Action? retry, Action? next = null)
    {
        var template = Content.Load<LoadErrorPopup>(TemplatePath);
        if (template is null)
        {
            if (!Content.Exists(TemplatePath))
                Log.Error($"{TemplatePath}.json: missing asset; no way on can be offered after the failure above.", owner);
            return null;
        }
        LoadErrorPopup popup;
        if (EngineObject.Exists(BaseScreen.Instance))
        {
            // Only its buttons close it: a tap beside it must not leave the player with nothing.
            popup = BaseScreen.Instance!.OpenPopup(template, skipBlackButton: true);
        }
        else
        {
            popup = SceneObject.Instantiate(template, owner.Transform.Parent ?? owner.Transform);
        }
        popup.Set(text, retry, next);
        Current = popup;
        return popup;
    }

    private void Set(string text, Action? retry, Action? next)
    {
        _retry = retry;
        _next = next;
        if (EngineObject.Exists(_body))
            _body!.Content = text;
        if (EngineObject.Exists(_nextLevelButton))
            _nextLevelButton!.SetActive(next is not null);
    }

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    /// <summary>Closes and runs the failed step again (bound to "Try again").</summary>
    public void TryAgain() => CloseThen(_retry);

    /// <summary>Closes and builds the next level instead (bound to "Next level").</summary>
    public void NextLevel() => CloseThen(_next);

    private void CloseThen(Action? action)
    {
        if (IsClosed)
            return;
        Close();
        action?.Invoke();
    }
}
