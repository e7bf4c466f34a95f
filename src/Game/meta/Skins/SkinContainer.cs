/// <summary>One skin of the character: its parts, and whether it starts locked; the lock flag is stored per id.</summary>
[Serializable]
public sealed class SkinContainer
{
    public int ID;
    public List<SkinPartContainer> skinPack = new();
    public bool isStartLocked;
    public int price;
    public string Name = "";

    public bool isLocked
    {
        get => SkinLocks.IsLocked(ID, isStartLocked);
        set => SkinLocks.SetLocked(ID, value);
    }
}
