using Brelt.Engine;
using Core.UI.Main;
using Quillmoor.Meta.Runtime.Shop.Items;

namespace Quillmoor.Meta.Usage.Shop.Scripts.Shop;

/// <summary>
/// A shop item's tile: its price while the item is unlocked, hidden while it is locked. Its button calls
/// <see cref="Select"/>: a locked item is only selected (previewed), an unlocked one is bought.
/// </summary>
public sealed class ShopItemUI : Behaviour
{
    public ShopItem? Item;
    public SelectionContext? SelectContext;
    public PriceUI? PriceVisualizer;
    public UIBehaviour? Selection;

    protected override void OnEnable() => Refresh();

    public void Select()
    {
        var item = RequireItem();
        if (!item.IsUnlocked())
        {
            if (EngineObject.Exists(SelectContext))
                SelectContext!.Select(this);
            return;
        }
        if (item.TryBuy())
            Refresh();
    }

    private void Refresh()
    {
        var item = RequireItem();
        var product = item.GetProduct();
        if (!EngineObject.Exists(PriceVisualizer))
            return;
        if (!item.IsUnlocked())
        {
            PriceVisualizer!.SetActive(false);
            return;
        }
        PriceVisualizer!.SetActive(true);
        PriceVisualizer.SetPrice(product.Price, item.CanBuy());
    }

    private ShopItem RequireItem() =>
        Item ?? throw new InvalidOperationException($"The shop item view '{Name}' names no shop item in its field \"Item\".");
}
