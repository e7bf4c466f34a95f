namespace Quillmoor.Core.Runtime.Configs;

/// <summary>The asset factory of configuration assets, which live under <see cref="Directory"/>.</summary>
public sealed class ObjectConfigFactory : AssetFactory<ObjectConfig>
{
    public const string Directory = "Configs/";

    /// <summary>Loads (once) the configuration asset of <paramref name="type"/> at "Configs/" + its simple name.</summary>
    public static ObjectConfig CreateAndLoad(Type type) => CreateAndLoad(type, Path.Combine(Directory, type.Name));
}
