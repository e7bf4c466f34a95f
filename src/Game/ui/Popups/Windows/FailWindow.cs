using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Quillmoor.UI.Windows;

/// <summary>The older full-screen window shown after a loss.</summary>
public sealed class FailWindow : WindowObject
{
    /// <summary>The stored index of the level to play, which the older level manager keeps.</summary>
    public const string LevelIndexKey = "LevelIndex";

    private Text? _stage;
    private SceneObject? _cont;
    private SceneObject? _lose;

    /// <summary>Authored objects the window does not drive.</summary>
    public SceneObject? Cont => _cont;

    public SceneObject? Lose => _lose;

    /// <summary>Shows the current level's index; the older level manager is not part of this game, so its stored index is read.</summary>
    public void Initialize()
    {
        if (Exists(_stage))
            _stage!.Content = "Level: " + SaveManager.Load(LevelIndexKey, 0, StoredRange.NotNegative).ToString(CultureInfo.InvariantCulture);
    }

    public void RestartLevel()
    {
        SoundPlayer.PlaySoundFx("Click");
        Deactivate();
    }

    public void WatchADAndContinue() => Log.Error("Invoke ADS", this);
}
