namespace Quillmoor.Meta.Runtime.Shop.Items;

/// <summary>The selection state of a shop item on a shop screen (a chosen skin, an equipped tool).</summary>
public interface ISelected
{
    void Select();

    void Deselect();

    bool IsSelected();
}
