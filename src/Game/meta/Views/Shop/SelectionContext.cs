/*
 * Coordinates two things per tile: the selection state held by its item and the Selection marker
 * on screen. The first frame derives the markers from the items' saved state; after that, each
 * change goes through Select, which updates both and remembers the tile.
 */
using Brelt.Engine;

namespace Quillmoor.Meta.Usage.Shop.Scripts.Shop;

/// <summary>Keeps one selected tile among the shop's tiles, and the item's own selection state in step with it.</summary>
public sealed class SelectionContext : Behaviour
{
    public List<ShopItemUI?> Context = new();
    [NonSerialized] private ShopItemUI? _previewSelected;

    public ShopItemUI? PreviewSelected => _previewSelected;

    protected override void OnFirstFrame()
    {
        foreach (var view in Context)
        {
            if (!EngineObject.Exists(view))
                continue;
            // Going through Select lets a later tile replace an earlier one: if the second and
            // fourth items both report being selected, the fourth stays.
            if (view!.Item?.Selected is { } selected && selected.IsSelected())
                Select(view);
            else if (EngineObject.Exists(view.Selection))
                view.Selection!.SetActive(false);
        }
    }

    public void Select(ShopItemUI view)
    {
        if (EngineObject.Exists(_previewSelected) && _previewSelected!.Item?.Selected is { } previous)
        {
            // The old item is released before the new one is selected, so choosing the current
            // tile again still ends with it selected.
            previous.Deselect();
            if (EngineObject.Exists(_previewSelected.Selection))
                _previewSelected.Selection!.SetActive(false);
        }
        view.Item?.Selected?.Select();
        if (EngineObject.Exists(view.Selection))
            view.Selection!.SetActive(true);
        _previewSelected = view;
    }
}
