using Quillmoor.Core.Runtime.Configs;

namespace _Brelt.Scripts.Skins;

/// <summary>
/// The skins of the player's arm; the first is the one worn until another is chosen. The chosen skin's id is
/// <see cref="GlobalParameters.SkinID"/>; choosing tells <see cref="Chosen"/>, so levels on screen change at once.
/// </summary>
public sealed class ArmSkinsConfig : ObjectConfig<ArmSkinsConfig>
{
    public List<ArmSkin> Skins = new();

    /// <summary>Raised with the skin after every choice.</summary>
    public static event Action<ArmSkin>? Chosen;

    /// <summary>The skin of the stored id; the first skin when no skin has that id (none without skins).</summary>
    public ArmSkin? Selected
    {
        get
        {
            var id = GlobalParameters.SkinID;
            foreach (var skin in Skins)
                if (skin is not null && skin.ID == id)
                    return skin;
            return Skins.Count > 0 ? Skins[0] : null;
        }
    }

    /// <summary>Every material that some skin replaces: the levels' own materials of the dressed parts.</summary>
    public bool IsDressed(Brelt.Engine.Rendering.Material material)
    {
        foreach (var skin in Skins)
            if (skin is not null)
                foreach (var swap in skin.Swaps)
                    if (ReferenceEquals(swap.From, material))
                        return true;
        return false;
    }

    /// <summary>Wears <paramref name="skin"/> from now on; a locked skin is refused (false).</summary>
    public static bool Choose(ArmSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (skin.IsLocked)
            return false;
        GlobalParameters.SkinID = skin.ID;
        Chosen?.Invoke(skin);
        return true;
    }
}
