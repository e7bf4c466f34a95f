using System.Collections;
using Core.Loading.Operations;
using Main.Levels.Configuration;

namespace Core.Loading.Example;

/// <summary>The first start operation: adds the user-interface scene named by the level list and makes it active.</summary>
public sealed class LoadingUiScene : LoadOperation
{
    protected override IEnumerator Run()
    {
        yield return new LoadingScene(LevelsConfig.Instance.UIScene).Invoke();
        RaiseSuccess();
    }
}
