using System.Globalization;
using System.Text;
using Brelt.Engine;
using Brelt.Engine.UI;
using Quillmoor.Core.Runtime.Levels;

namespace Core.UI.Views;

/// <summary>
/// Shows the player's stored level number, "Level 17": it goes on counting where the level list starts again.
/// The number moves on when the win popup's continue is pressed, but the label follows only once the next level is
/// built, so the level on screen never shows the number of the one after it.
/// </summary>
public sealed class LevelNumberView : Behaviour
{
    public const string Format = "Level {0}";
    private static readonly CompositeFormat Text = CompositeFormat.Parse(Format);

    private Text? _label;
    [NonSerialized] private Action? _refresh;
    [NonSerialized] private long _shown = -1;

    protected override void OnEnable()
    {
        Refresh();
        LevelManager.LevelLoaded += _refresh ??= Refresh;
    }

    protected override void OnDisable()
    {
        if (_refresh is not null)
            LevelManager.LevelLoaded -= _refresh;
    }

    /// <summary>Writes the stored number into the label (a label that shows it already is left alone).</summary>
    public void Refresh()
    {
        var number = (long)GlobalParameters.DoubleLevelNumber;
        if (number == _shown || !EngineObject.Exists(_label))
            return;
        _shown = number;
        _label!.Content = string.Format(CultureInfo.InvariantCulture, Text, number);
    }
}
