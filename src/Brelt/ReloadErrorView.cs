/*
 * Builds a canvas, a band and a label once, hidden, under the given parent; afterwards only the
 * band's active flag and the label's text change. Show sets the text before it activates the band.
 * Hide leaves the old text in the label, so Shown checks the flag first.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.UI;

namespace Brelt.App;

/// <summary>A band across the top of the window, over everything else, that shows why the level could not be rebuilt.</summary>
internal sealed class ReloadErrorView
{
    // Above every canvas of the game, popups included.
    private const int SortOrder = 10_000;

    private readonly SceneObject _band;
    private readonly Text _text;

    public ReloadErrorView(Transform parent)
    {
        var canvas = new SceneObject("Reload Error");
        canvas.Transform.SetParent(parent, keepWorldPose: false);
        canvas.AddComponent<Canvas>().SortOrder = SortOrder;
        _band = new SceneObject("Band");
        _band.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var rect = _band.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // Both anchors share one y and span x from 0 to 1, so the width follows the canvas with 0
        // added, and 420 is the whole height.
        rect.Size = new Vector2(0f, 420f);
        var panel = _band.AddComponent<Image>();
        panel.Color = new Color(0.45f, 0.05f, 0.05f, 0.92f);
        var label = new SceneObject("Message");
        label.Transform.SetParent(_band.Transform, keepWorldPose: false);
        label.AddComponent<UiRect>().Stretch(30f);
        _text = label.AddComponent<Text>();
        _text.FontSize = 34f;
        _text.Alignment = TextAlignment.TopLeft;
        _text.Color = Color.White;
        _band.SetActive(false);
    }

    /// <summary>The text shown; empty while hidden.</summary>
    public string Shown => _band.ActiveSelf ? _text.Content : "";

    public void Show(ReloadError error)
    {
        var where = error.Line > 0 ? $"{error.File}, line {error.Line}, position {error.Position}" : error.File;
        _text.Content = $"The level was not rebuilt; the last good one stays.\n{where}\n{error.Message}";
        _band.SetActive(true);
    }

    public void Hide() => _band.SetActive(false);
}
