using Quillmoor.Meta.Runtime.Shop.Items;

namespace _Brelt.Scripts.Skins;

/// <summary>A skin's shop item is selected while the skin is worn; selecting wears it once it is owned.</summary>
[Serializable]
public sealed class ArmSkinSelection : ISelected
{
    private ArmSkin? _skin;

    public ArmSkin? Skin => _skin;

    public void Select()
    {
        if (_skin is not null)
            ArmSkinsConfig.Choose(_skin);
    }

    /// <summary>Nothing to undo: another skin's selection replaces this one.</summary>
    public void Deselect()
    {
    }

    public bool IsSelected() => _skin is not null && !_skin.IsLocked && GlobalParameters.SkinID == _skin.ID;
}
