using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.UI;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Main.Levels.Configuration;

namespace Core.UI;

/// <summary>
/// The older loader, outside the start sequence: on the text event "start loading game" it replaces every loaded
/// scene with the game scene, showing the load's progress on its bar and as a whole percentage on its labels.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its subscriptions end in OnDisable, which the scene runs before it destroys the component.")]
public sealed class MainLoader : Behaviour
{
    public const string StartLoadingKey = "start loading game";

    public Image? fillBar;

    public List<Text?> percents = new();

    [NonSerialized] private readonly EventDisposal _eventDisposal = new();

    /// <summary>The loader created last.</summary>
    public static MainLoader? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    // A disposal stays usable once emptied: each enable collects into the same one.
    protected override void OnEnable() => EventManager.Add(StartLoadingKey, StartLoadingGameScene).AddTo(_eventDisposal);

    protected override void OnDisable() => _eventDisposal.Dispose();

    public void StartLoadingGameScene() => StartRoutine(LoadData(LevelsConfig.Instance.GameSceneName));

    public IEnumerator LoadData(string sceneName)
    {
        var load = EngineHost.Current.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        load.AllowSceneActivation = false;
        while (true)
        {
            // Loaded and waiting to be let in: the old scenes go, this component with them.
            if (load.IsDone)
            {
                load.AllowSceneActivation = true;
                yield break;
            }
            Show(load.Progress);
            yield return null;
        }
    }

    private void Show(float progress)
    {
        if (EngineObject.Exists(fillBar))
            fillBar!.FillAmount = progress;
        var label = Math.Round(progress * 100f, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture) + "%";
        foreach (var text in percents)
            if (EngineObject.Exists(text))
                text!.Content = label;
    }
}
