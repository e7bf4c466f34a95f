namespace Brelt.Engine.SceneManagement;

public enum LoadSceneMode
{
    /// <summary>Every loaded scene is replaced; the new scene becomes active.</summary>
    Single,

    /// <summary>The scene is added beside the loaded ones; the active scene stays.</summary>
    Additive,
}
