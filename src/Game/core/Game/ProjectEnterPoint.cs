using Brelt.Engine;
using Core.Loading.Example;

namespace Quillmoor.Core.Runtime.Game;

/// <summary>
/// The entry scene's start: on its first frame it initialises the project context (both screens hidden) and hands
/// the two start operations to the loading screen: the user-interface scene, then the game scene.
/// </summary>
public sealed class ProjectEnterPoint : Behaviour
{
    private ProjectContext? _projectContext;

    protected override void OnFirstFrame()
    {
        this.Required(_projectContext, "entry point", nameof(_projectContext), "entry scene").Init();
        LoadScenes();
    }

    /// <summary>Loads the interface scene and the game scene behind the loading screen; a scene loaded already is kept.</summary>
    private static void LoadScenes() =>
        ProjectContext.Instance!.LoadingScreen!.Execute([new LoadingUiScene(), new LoadingGameScene()], retry: LoadScenes);
}
