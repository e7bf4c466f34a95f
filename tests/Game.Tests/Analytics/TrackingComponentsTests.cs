/*
 * Checks the scene components that feed or show VariableTracker records: one follows currency
 * counts, one follows its own score, and one writes a record into a Text. Each test opens a
 * MetaWorld, puts a component on a SceneObject, steps the host and compares the tracker's records
 * or the text. Where fields must be filled first, the object is built inactive, filled through Set
 * and then activated, so that the component does not begin with empty fields.
 */
using Brelt.Engine;
using Brelt.Engine.UI;
using Brelt.Game.Tests.Gameplay;
using Brelt.Game.Tests.Meta;
using Core.Meta.Analytics;
using Quillmoor.Meta.Runtime.Analytics;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Usage.Analytics.Scripts;

namespace Brelt.Game.Tests.Analytics;

public sealed class TrackingComponentsTests
{
    [Fact]
    public void ACurrencyTracker_TracksEachBalanceFromItsFirstFrame_AndEveryChangeWhileEnabled()
    {
        using var w = new MetaWorld(null, MetaWorld.Currency("Coins", fields: "\"StartCount\": 20"), MetaWorld.Currency("Gems"));
        var coins = w.Load<Currency>("Currencies/Coins");
        var gems = w.Load<Currency>("Currencies/Gems");
        var o = new SceneObject("Tracker");
        o.SetActive(false);
        var tracker = o.AddComponent<CurrencyTracker>().Set("_keyPrefix", "Balance.").Set("_currencies", new[]
        {
            new CurrencyTracker.Data { Currency = coins },
            new CurrencyTracker.Data { Currency = gems, isUseCustomName = true, name = "Shiny" },
        });
        o.SetActive(true);
        // Activation alone records nothing; the starting balance of 20 is picked up during the
        // Step below.
        Assert.False(VariableTracker.TryGetData("Balance.Coins", out _));

        w.Host.Step();
        coins.Count += 5;
        gems.Count = 2;
        // The fall to 1 that follows goes unheard, so the record stays at 20 + 5 = 25 for both
        // current and maximum.
        tracker.Enabled = false;
        coins.Count = 1;

        Assert.Equal(25, VariableTracker.GetDataAnyWay("Balance.Coins").MaxIntValue);
        Assert.Equal(25, VariableTracker.GetDataAnyWay("Balance.Coins").CurrentIntValue);
        Assert.Equal(2, VariableTracker.GetDataAnyWay("Balance.Shiny").CurrentIntValue);
        // A custom name replaces the currency's own name in the key, so Gems is recorded as
        // "Balance.Shiny" alone.
        Assert.False(VariableTracker.TryGetData("Balance.Gems", out _));
        tracker.Enabled = true;
        coins.Count = 30;
        Assert.Equal(30, VariableTracker.GetDataAnyWay("Balance.Coins").CurrentIntValue);
    }

    [Fact]
    public void TheScoreExample_TracksItsScoreWhileEnabled_UnderItsMemberKey()
    {
        using var log = Log.Capture();
        using var w = new MetaWorld();
        var example = new SceneObject("Score").AddComponent<TrackMaxScoreExample>();
        const string key = "Quillmoor.Meta.Usage.Analytics.Scripts.TrackMaxScoreExample.Score";

        example.Score = 12;
        example.Score = 4;
        w.Host.Step();
        example.Enabled = false;
        // Unheard at first, this value counts as one jump from 4 to 99 once the component is
        // enabled again.
        example.Score = 99;
        example.Enabled = true; // tracking starts again with the score as it is now

        var data = VariableTracker.GetDataAnyWay(key);
        Assert.Equal(99, data.CurrentIntValue);
        Assert.Equal(99, data.MaxIntValue);
        // Rises are 0 to 12 and 4 to 99, giving 12 + 95 = 107; the one fall, 12 to 4, gives the 8
        // below.
        Assert.Equal(12 + 95, data.AddIntValue);
        Assert.Equal(8, data.ReducedIntValue);
        Assert.Contains(log.Entries, e => e.Message == key);
    }

    [Fact]
    public void AVariableLabel_ShowsItsRecord_AndFollowsChangesOfItsKeyOnly()
    {
        using var log = Log.Capture();
        using var w = new MetaWorld();
        VariableTracker.UpdateValue("shown", 6);
        var found = Label("shown");
        var missing = Label("absent");

        w.Host.Step();
        Assert.Equal("current:6 \nmax:6 \nall sum:6", found.Content);
        Assert.Contains(log.Entries, e => e.Message == "data not found!");

        VariableTracker.UpdateValue("shown", 2);
        VariableTracker.UpdateValue("other", 50);
        Assert.Equal("current:2 \nmax:6 \nall sum:6", found.Content);
        // A label without a record stays empty but keeps listening, so the first update of its key
        // fills it.
        Assert.Equal("", missing.Content);
        VariableTracker.UpdateValue("absent", 1);
        Assert.Equal("current:1 \nmax:1 \nall sum:1", missing.Content);
    }

    private static Text Label(string key)
    {
        var o = new SceneObject("Label " + key);
        o.SetActive(false);
        var text = o.AddComponent<Text>();
        o.AddComponent<TrackVariableVisual>().Set("_text", text).Set("_variable", new TrackingVariable { Key = key });
        o.SetActive(true);
        return text;
    }
}
