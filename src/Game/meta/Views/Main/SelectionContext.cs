using Brelt.Engine;

namespace Core.UI.Main;

/// <summary>Keeps one selected item among the selection items below it.</summary>
public class SelectionContext : Behaviour
{
    [NonSerialized] public SelectionItem? PreviewSelected;

    public void Select(SelectionItem item)
    {
        Deselect(PreviewSelected);
        item.Selected.Invoke();
        PreviewSelected = item;
    }

    public void Deselect(SelectionItem? item)
    {
        if (EngineObject.Exists(item))
            item!.Deselected.Invoke();
    }
}
