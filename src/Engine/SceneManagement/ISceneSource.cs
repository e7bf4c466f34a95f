namespace Brelt.Engine.SceneManagement;

/// <summary>What the build list holds for each scene: something that fills a new scene with its root objects.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>
    /// Prepares what the scene needs before it is created (parsing, resolving). May run off the main thread;
    /// an exception here fails the load and creates nothing.
    /// </summary>
    void Prepare();

    /// <summary>Creates the scene's root objects inside <paramref name="scene"/>, on the main thread.</summary>
    void Populate(Scene scene);
}
