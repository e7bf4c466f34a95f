using Brelt.Engine;
using Brelt.Engine.UI;

namespace _Brelt.Scripts.Shop;

/// <summary>
/// The action button of a shop tile: its colour by state, and the pointer refused while it cannot be paid (a done
/// button keeps its own colour and ignores presses through its tile).
/// </summary>
[Serializable]
public sealed class ShopTileLook
{
    public Button? Button;
    public Image? Background;
    public Text? Caption;
    public Color ActionColor = new(1f, 0.478f, 0.184f, 1f);
    public Color DoneColor = new(0.482f, 0.776f, 0.494f, 1f);
    public Color DisabledColor = new(0.773f, 0.796f, 0.839f, 1f);

    public enum State
    {
        Action,
        Done,
        Disabled,
    }

    /// <summary>Paints the button for <paramref name="state"/> and shows <paramref name="caption"/> (none hides the caption).</summary>
    public void Show(State state, string? caption)
    {
        if (EngineObject.Exists(Button))
            Button!.Interactable = state != State.Disabled;
        if (EngineObject.Exists(Background))
            Background!.Color = state switch
            {
                State.Action => ActionColor,
                State.Done => DoneColor,
                _ => DisabledColor,
            };
        if (EngineObject.Exists(Caption))
        {
            Caption!.SceneObject.SetActive(caption is not null);
            if (caption is not null)
                Caption.Content = caption;
        }
    }
}
