using Brelt.Engine;
using Brelt.Engine.UI;

namespace Core.UI.Main;

/// <summary>A piece of a screen that is shown and hidden by its transparency; its object stays active.</summary>
public class UIBehaviour : Behaviour
{
    [NonSerialized] private CanvasGroup? _canvasGroup;

    protected override void OnCreate() => _canvasGroup = GetComponent<CanvasGroup>();

    /// <summary>Shown: opaque and catching the pointer; hidden: transparent and letting it through.</summary>
    public void SetActive(bool isActive)
    {
        var group = CanvasGroup;
        group.Alpha = isActive ? 1f : 0f;
        group.BlocksInput = isActive;
    }

    /// <summary>Whether <see cref="SetActive"/> last showed it (shown until then).</summary>
    public bool IsShown => CanvasGroup.Alpha > 0f;

    private CanvasGroup CanvasGroup
    {
        get
        {
            if (!EngineObject.Exists(_canvasGroup))
                _canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            return _canvasGroup!;
        }
    }
}
