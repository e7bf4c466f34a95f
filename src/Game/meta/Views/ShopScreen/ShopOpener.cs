using Brelt.Engine;
using Core.UI.Screens.Base;

namespace _Brelt.Scripts.Shop;

/// <summary>Opens the shop over whatever is on screen; bind <see cref="Open"/> to a button.</summary>
public sealed class ShopOpener : Behaviour
{
    private ShopPopup? _template;

    public void Open()
    {
        var template = _template ?? throw new InvalidOperationException($"The shop button '{Name}' names no shop popup in its field \"_template\".");
        var screen = BaseScreen.Instance;
        if (!EngineObject.Exists(screen))
        {
            Log.Error("There is no screen to open the shop over.", this);
            return;
        }
        screen!.OpenPopup(template);
    }
}
