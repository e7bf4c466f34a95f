/*
 * Plays a click and hides the window for restart and next level alike; what happens then rests on
 * the close action kept by Activete, which Deactivate runs before it hides the body.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Core.UI;

/// <summary>The older full-screen window shown after a win. Its stars and labels are authored only.</summary>
public sealed class WInWindow : WindowObject
{
    public SceneObject? doubleRew;
    public Image? Star1;
    public Image? Star2;
    public Image? Star3;
    public Image? Star1P;
    public Image? Star2P;
    public Image? Star3P;
    public Color grayStar = new(0.7f, 0.72f, 0.76f);
    public Color collectedStar = new(1f, 0.78f, 0.24f);
    public Text? levelNumber;
    public Text? CointsCount;

    public void Initialize()
    {
    }

    public void DoubleReward() => Log.Info("Invoke ADS", this);

    public void RestartLevel()
    {
        SoundPlayer.PlaySoundFx("Click");
        Deactivate();
    }

    /// <summary>
    /// Takes the same steps as RestartLevel, so the close action gets no sign of which one was
    /// called.
    /// </summary>
    public void NextLevel()
    {
        SoundPlayer.PlaySoundFx("Click");
        Deactivate();
    }
}
