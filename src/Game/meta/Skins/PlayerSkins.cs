using Brelt.Engine;

/// <summary>
/// The character's skin switcher: steps through its skin containers, wrapping at both ends, and shows the one
/// selected. The chosen skin's id is stored as <see cref="GlobalParameters.SkinID"/>.
/// </summary>
public sealed class PlayerSkins : Behaviour
{
    public static PlayerSkins? Instance;

    public List<SkinContainer> containers = new();
    public List<SceneObject?> allDeactivateObjects = new();
    public int selectedIndex;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame()
    {
        if (containers.Count == 0)
            return;
        var index = IndexOf(GlobalParameters.SkinID);
        if (index < 0)
        {
            index = 0;
            GlobalParameters.SkinID = containers[0].ID;
        }
        selectedIndex = index;
    }

    public void NextSkin()
    {
        selectedIndex = selectedIndex + 1 >= containers.Count ? 0 : selectedIndex + 1;
        Apply();
    }

    public void PreviousSkin()
    {
        selectedIndex = selectedIndex - 1 < 0 ? containers.Count - 1 : selectedIndex - 1;
        Apply();
    }

    public void UpdateSelected() => Apply();

    public SkinContainer GetSkinData(out int index)
    {
        index = selectedIndex;
        return containers[selectedIndex];
    }

    /// <summary>
    /// Hides every object of <see cref="allDeactivateObjects"/> and shows the selected skin. An unlocked skin is also
    /// chosen (stored); a locked one is only previewed.
    /// </summary>
    private void Apply()
    {
        foreach (var o in allDeactivateObjects)
            if (EngineObject.Exists(o))
                o!.SetActive(false);
        if ((uint)selectedIndex >= (uint)containers.Count)
            return;
        var skin = containers[selectedIndex];
        Activate(skin);
        if (!skin.isLocked)
            GlobalParameters.SkinID = skin.ID;
    }

    private static void Activate(SkinContainer skin)
    {
        foreach (var part in skin.skinPack)
        {
            if (EngineObject.Exists(part.go))
                part.go!.SetActive(true);
            if (EngineObject.Exists(part.renderer) && part.material is not null)
                part.renderer!.Material = part.material.Clone();
        }
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < containers.Count; i++)
            if (containers[i].ID == id)
                return i;
        return -1;
    }
}
