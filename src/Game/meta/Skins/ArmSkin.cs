using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Rendering;

namespace _Brelt.Scripts.Skins;

/// <summary>
/// A look of the player's arm, swatter and stretchy body: the levels' own materials of those parts, each drawn with
/// one of the skin's. Its lock flag is stored per <see cref="ID"/> like every character skin's.
/// </summary>
public sealed class ArmSkin : DataAsset
{
    public int ID;
    public string Title = "";
    public bool isStartLocked = true;
    public List<MaterialSwap> Swaps = new();

    /// <summary>The two colours a shop tile shows for the skin (sleeve and hand).</summary>
    public Color PreviewMain = Color.White;
    public Color PreviewSecond = Color.White;

    public bool IsLocked
    {
        get => SkinLocks.IsLocked(ID, isStartLocked);
        set => SkinLocks.SetLocked(ID, value);
    }

    /// <summary>The material the skin draws in place of <paramref name="original"/>: its swap, or the original.</summary>
    public Material Dress(Material original)
    {
        foreach (var swap in Swaps)
            if (ReferenceEquals(swap.From, original) && swap.To is not null)
                return swap.To;
        return original;
    }
}
