namespace Brelt.Engine.Tests.Assets;

/// <summary>A record with a field that shares its name with the data assets' own store path.</summary>
[Serializable]
public sealed class Picture : IShape
{
    public string AssetPath = "";
    public float Area => 0f;
}
