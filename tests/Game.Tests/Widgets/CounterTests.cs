/*
 * Checks three widgets that show numbers: DigitalCounter, which rolls its label towards a value,
 * FallingCounter, which spawns a floating text for each value, and Progressbar, which scales a
 * bar. Objects are built inactive under the canvas of a WidgetWorld, given their fields and then
 * activated. Time passes only when a test runs frames on the host, at 1/60 second each, so rolls
 * and lifetimes can be counted exactly.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Core.UI;
using Core.UI.Counters;

namespace Brelt.Game.Tests.Widgets;

public sealed class CounterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// objects, and Dispose ends the host after it.
    /// </summary>
    private readonly WidgetWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (DigitalCounter Counter, Text Label) Digital(string format = "000000", bool trim = false, int step = 1)
    {
        var obj = _world.Inactive("Digital");
        var label = obj.AddComponent<Text>();
        var counter = obj.AddComponent<DigitalCounter>().Set("_format", format).Set("_trimZeros", trim).Set("_step", step);
        // Reset runs once the format and step are set and before the object is activated.
        counter.Reset();
        obj.SetActive(true);
        return (counter, label);
    }

    /// <summary>What the label shows right after each request and then after each frame until the roll has ended.</summary>
    private List<string> Roll(DigitalCounter counter, Text label, params int[] requests)
    {
        // The label is read once after the last request and then once a frame. The limit of 100
        // frames ends the loop if the counter never arrives, and the comparison of the list then
        // fails.
        var shown = new List<string>();
        foreach (var value in requests)
            counter.UpdateValue(value);
        shown.Add(label.Content);
        for (var frames = 0; counter.CurrentValue != counter.TargetValue && frames < 100; frames++)
        {
            _world.Host.RunFrames(1);
            shown.Add(label.Content);
        }
        return shown;
    }

    [Fact]
    public void ADigitalCounter_RollsOneStepAFrame_UpToTheValue_AndBackDown()
    {
        var (counter, label) = Digital();

        // UpdateValue takes the first step itself, so "000001" shows before any frame has run, and
        // four frames bring the rest.
        Assert.Equal(["000001", "000002", "000003", "000004", "000005"], Roll(counter, label, 5));
        Assert.Equal(["000004", "000003"], Roll(counter, label, 3));
        // More frames after arrival must not move the value any further.
        _world.Host.RunFrames(3);
        Assert.Equal("000003", label.Content);
    }

    [Theory]
    [InlineData(1, new[] { 10, 10 }, new[] { "2", "4", "6", "8", "10" })] // a second request rolls alongside the first
    [InlineData(4, new[] { 10 }, new[] { "4", "8", "10" })] // never past the value
    [InlineData(0, new[] { 2 }, new[] { "1", "2" })] // a step below 1 still arrives
    public void ADigitalCounter_RollsBySteps_AndFasterForEveryRequest(int step, int[] requests, string[] shown)
    {
        // Two requests at step 1 each add 1 at once and 1 per frame, giving 2, 4 and so on. Step 4
        // would go from 8 to 12 but stops at 10.
        var (counter, label) = Digital("0", step: step);

        Assert.Equal(shown, Roll(counter, label, requests));
    }

    [Theory]
    [InlineData("000000", false, 42, "000042")]
    [InlineData("000000", true, 42, "42")]
    [InlineData("000000", true, 0, "")]
    [InlineData("0", false, 1234567, "1234567")]
    public void ADigitalCounter_ShowsItsFormat_WithLeadingZerosTrimmedWhenAsked(string format, bool trim, int value, string shown)
    {
        var (counter, label) = Digital(format, trim);
        counter.Set("_prefix", "<").Set("_postfix", ">");

        // Sets the value without a roll, so no frame is needed. A trimmed zero leaves only "<>",
        // and a number longer than its format is shown whole.
        counter.UpdateValueInstantly(value);

        Assert.Equal("<" + shown + ">", label.Content);
    }

    [Fact]
    public void AFallingCounter_FloatsEachValueBesideItsSpawnPoint_InItsColour_AndRemovesItAfterItsDuration()
    {
        var build = new SceneObject("FloatingText");
        build.AddComponent<UiRect>();
        var text = build.AddComponent<Text>();
        build.AddComponent<FallingText>().Set("_text", text);
        var template = SceneObject.CopyAsTemplate(build.GetComponent<FallingText>()!);
        // The template is a copy, so the object it was made from can go before the counter spawns
        // anything.
        EngineObject.Destroy(build);

        var obj = _world.Inactive("Counter");
        var spawn = _world.Inactive("Spawn", obj);
        spawn.SetActive(true);
        var spawnRect = spawn.GetComponent<UiRect>()!;
        spawnRect.Anchor(new Vector2(1f, 0.5f));
        spawnRect.Position = new Vector2(90f, -10f);
        var gold = new Color(1f, 0.8f, 0.2f, 1f);
        var counter = obj.AddComponent<FallingCounter>().Set("_prefix", "+").Set("_duration", 0.5f);
        counter.Spawn.textTemplate = template;
        counter.Spawn.spawnPoint = spawn.Transform;
        counter.Spawn.ranges.x = new Vector2(-16f, 16f);
        counter.Spawn.ranges.y = new Vector2(0f, 14f);
        counter.Optional.color = gold;
        // A fixed seed makes the offsets repeat from run to run, so the check for two different
        // positions doesn't depend on luck.
        counter.Random = new Random(7);
        obj.SetActive(true);

        counter.UpdateValue(7);
        counter.UpdateValue(12);

        var texts = new List<FallingText>();
        obj.GetComponentsInChildren(texts);
        Assert.Equal(["+7", "+12"], texts.Select(t => t.Label!.Content));
        Assert.All(texts, t =>
        {
            Assert.Equal(gold, t.Label!.Color);
            var rect = t.GetComponent<UiRect>()!;
            Assert.Equal(spawnRect.AnchorMin, rect.AnchorMin);
            Assert.InRange(rect.Position.X, 90f - 16f, 90f + 16f);
            // The y offset of 0 to 14 is taken away from the spawn height, so texts start between
            // -24 and -10; x spreads 16 to either side of 90.
            Assert.InRange(rect.Position.Y, -10f - 14f, -10f);
        });
        Assert.NotEqual(texts[0].GetComponent<UiRect>()!.Position, texts[1].GetComponent<UiRect>()!.Position);

        // 32 frames last about 0.533 seconds, just past the duration of 0.5.
        _world.Host.RunFrames(32);
        Assert.All(texts, t => Assert.False(t.IsAlive));
    }

    // Points shown on a bar of 10 that starts at local x scale 2: the background and bar shown, and the bar's x scale.
    [Theory]
    [InlineData(5f, true, true, 1f)]
    [InlineData(10f, true, true, 2f)]
    [InlineData(0f, false, false, 0.2f)] // a tenth of the width, both hidden
    [InlineData(-1f, false, false, 2f)] // no width below 0: the scale stays
    public void AProgressBar_ScalesItsBarByThePointsShare(float points, bool background, bool barShown, float scale)
    {
        var obj = _world.Inactive("Progress");
        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(obj.Transform);
        bar.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var bg = new SceneObject("Background");
        bg.Transform.SetParent(obj.Transform);
        var progress = obj.AddComponent<Progressbar>();
        progress.bar = bar;
        progress.barBg = bg;
        obj.SetActive(true);
        _world.Host.RunFrames(1);

        // Negative current points mean a full bar: -1 with a maximum of 10 gives 10.
        progress.SetupProgressbar(10f, -1f);
        Assert.Equal(10f, progress.curPoints);
        progress.UpdateProgressbar(points);
        // A second setup must not disturb the bar: 3 of 10 points would give a scale of 0.6, but
        // the scale from the update is expected.
        progress.SetupProgressbar(10f, 3f);

        // The scale is the starting 2 times the share, so 5 of 10 points gives 1.
        Assert.Equal((background, barShown, scale), (bg.ActiveSelf, bar.ActiveSelf, bar.Transform.LocalScale.X));
        Assert.Equal(new Vector2(1f, 1f), new Vector2(bar.Transform.LocalScale.Y, bar.Transform.LocalScale.Z));
    }
}
