namespace Brelt.Engine.SceneManagement;

/// <summary>A scene built by code: <paramref name="populate"/> creates its objects.</summary>
public sealed class CodeSceneSource(string name, Action<Scene> populate) : ISceneSource
{
    public string Name { get; } = name;

    public void Prepare()
    {
    }

    public void Populate(Scene scene) => populate(scene);
}
