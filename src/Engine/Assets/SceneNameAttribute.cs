namespace Brelt.Engine.Assets;

/// <summary>Marks a text field that names a scene of the build list (<see cref="SceneBuildList"/>).</summary>
public sealed class SceneNameAttribute : NameCheckAttribute
{
    public override string? Check(string name, ResourceStore store)
    {
        List<string> scenes;
        try
        {
            scenes = SceneBuildList.Read(store);
        }
        catch (AssetLoadException)
        {
            // The build list reports its own problem.
            return null;
        }
        return scenes.Contains(name)
            ? null
            : $"the build list ({ResourceStore.FileName(SceneBuildList.AssetPath)}) has no scene '{name}'; its scenes are {string.Join(", ", scenes.Select(static s => $"'{s}'"))}";
    }
}
