using Brelt.Engine;
using Quillmoor.Meta.Runtime.Economic.Products.Interfaces;
using Quillmoor.Meta.Runtime.Shop.Items;

namespace Quillmoor.Meta.Usage.Shop.Scripts.Shop;

/// <summary>A tile of a lockable item; it only remembers the item's product on its first frame.</summary>
public sealed class UnlockableShopItemUI : Behaviour
{
    public ShopItem? AttachedItem;
    [NonSerialized] private IProduct? _product;

    public IProduct? Product => _product;

    protected override void OnFirstFrame() => _product = AttachedItem?.GetProduct();
}
