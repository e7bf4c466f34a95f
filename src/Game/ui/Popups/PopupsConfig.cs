using Brelt.Engine;
using Quillmoor.Core.Runtime.Configs;
using Quillmoor.UI.Popups.Abstract;

namespace Core.UI.Popups;

/// <summary>The popup templates, the background template and the delays between the end of a level and its popup.</summary>
public sealed class PopupsConfig : ObjectConfig<PopupsConfig>
{
    private List<Popup?> popups = new();

    /// <summary>Seconds of game time between a win and the opening of the win popup. Default 3.</summary>
    public float AfterWin { get; private set; } = 3f;

    /// <summary>Seconds of game time between a loss and the opening of the lose popup. Default 3.</summary>
    public float AfterLose { get; private set; } = 3f;

    /// <summary>The templates that can be opened by name or by class.</summary>
    public IReadOnlyList<Popup?> Popups => popups;

    /// <summary>The background created under every popup.</summary>
    public PopupBackground? PopupsBackground { get; private set; }

    /// <summary>The first template that is a <typeparamref name="T"/>.</summary>
    public T GetPopup<T>() where T : Popup
    {
        foreach (var popup in popups)
            if (popup is T found)
                return found;
#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
        throw new NullReferenceException("Popup With Type " + typeof(T).FullName + " not exist in config");
#pragma warning restore CA2201
    }

    /// <summary>The first template whose object is named <paramref name="popupName"/>; null when it is no <typeparamref name="T"/>.</summary>
    public T? GetPopup<T>(string popupName) where T : Popup
    {
        foreach (var popup in popups)
            if (EngineObject.Exists(popup) && string.Equals(popup!.SceneObject.Name, popupName, StringComparison.Ordinal))
                return popup as T;
#pragma warning disable CA2201 // Callers catch this type as the code has always thrown it; kept.
        throw new NullReferenceException("Popup With Name " + popupName + " not exist in config");
#pragma warning restore CA2201
    }
}
