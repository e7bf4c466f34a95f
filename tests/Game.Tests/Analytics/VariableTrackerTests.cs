/*
 * Checks the tracker that keeps a current value, a maximum and running totals under each key. The
 * tracker is static: a MetaWorld gives it a store and a configuration, and a new world clears what
 * it knew, so every test that uses it creates a world first. Values arrive by direct updates, by
 * added amounts or through a tracked notification; each change is announced through DataChange
 * and, with auto-save on, written to the store as JSON. Unlock conditions and tracking variables
 * read the same records by key.
 */
using Brelt.Engine;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Meta;
using Core.Meta.Analytics;
using Core.Meta.Unlocks;
using Quillmoor.Meta.Runtime.Analytics;

namespace Brelt.Game.Tests.Analytics;

public sealed class VariableTrackerTests
{
    /// <summary>
    /// Prints just the set of fields that the record's type selects, so the other set has to be
    /// checked separately.
    /// </summary>
    private static string Stats(VariableData d) => d.Type == TrackingVariableType.Int
        ? $"{d.Type} current {d.CurrentIntValue}, max {d.MaxIntValue}, added {d.AddIntValue}, reduced {d.ReducedIntValue}"
        : $"{d.Type} current {d.CurrentFloatValue}, max {d.MaxFloatValue}, added {d.AddFloatValue}, reduced {d.ReducedFloatValue}";

    [Fact]
    public void IntSequence_KeepsCurrentMaxAndTotals_AndStoresEachRecordAsJson()
    {
        using var w = new MetaWorld();
        var heard = new List<string>();
        Action<VariableData> listener = d => heard.Add(Stats(d));
        // The event is static and outlives the world, so the listener is removed in the finally
        // block even when an assertion fails.
        VariableTracker.DataChange += listener;
        try
        {
            VariableTracker.UpdateValue("k", 5);
            // Pins the exact stored text, since records saved by one run must be readable by the
            // next. Both sets of fields are written, whichever type is in use.
            Assert.Equal(
                """{"Key":"k","Type":0,"MaxIntValue":5,"CurrentIntValue":5,"AddIntValue":5,"ReducedIntValue":0,"MaxFloatValue":0,"CurrentFloatValue":0,"AddFloatValue":0,"ReducedFloatValue":0}""",
                w.Store.GetString("Analytics.k"));
            VariableTracker.UpdateValue("k", 3);
            VariableTracker.AddValue("k", -1);
            VariableTracker.AddValue("k", 4);
        }
        finally
        {
            VariableTracker.DataChange -= listener;
        }

        Assert.Equal([
            "Int current 5, max 5, added 5, reduced 0",
            "Int current 3, max 5, added 5, reduced 2", // an update counts a fall as a positive total ...
            "Int current 2, max 5, added 5, reduced 1", // ... an added amount as a negative one
            "Int current 6, max 6, added 9, reduced 1",
        ], heard);
        Assert.True(VariableTracker.TryGetData("k", out var data));
        Assert.Equal(heard[^1], Stats(data));
        Assert.Equal("k", data.Key);
    }

    /// <summary>
    /// The float calls on a key that held an int switch its type and start the float totals from
    /// zero. The fall from 2.5 to 1 counts 1.5 as reduced; adding -0.5 lowers that to 1, and adding
    /// 3 brings added to 5.5.
    /// </summary>
    [Fact]
    public void FloatSequence_KeepsCurrentMaxAndTotals_BesideTheIntFields()
    {
        using var w = new MetaWorld();
        VariableTracker.UpdateValue("f", 7);

        VariableTracker.UpdateValue("f", 2.5f);
        VariableTracker.UpdateValue("f", 1.0f);
        var afterUpdates = Stats(VariableTracker.GetDataAnyWay("f"));
        VariableTracker.AddValue("f", -0.5f);
        VariableTracker.AddValue("f", 3f);

        Assert.Equal("Float current 1, max 2.5, added 2.5, reduced 1.5", afterUpdates);
        var data = VariableTracker.GetDataAnyWay("f");
        Assert.Equal("Float current 3.5, max 3.5, added 5.5, reduced 1", Stats(data));
        Assert.Equal(7, data.CurrentIntValue); // the int set is left as it was
        Assert.Equal(3.5f, data.GetValue(TrackingType.Current));
        Assert.Equal(5.5f, data.GetValue(TrackingType.Added));
    }

    [Fact]
    public void StoredRecords_AreFoundByTheNextRun()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new MetaWorld(store))
        {
            VariableTracker.UpdateValue("Level Passed", 4);
            VariableTracker.UpdateValue("Level Passed", 2);
            // Asking for an unknown key fails quietly and hands back a default record.
            Assert.False(VariableTracker.TryGetData("never", out var none));
            Assert.Equal(default, none);
        }
        using var next = new MetaWorld(store);

        Assert.True(VariableTracker.TryGetData("Level Passed", out var data));
        Assert.Equal("Int current 2, max 4, added 4, reduced 2", Stats(data));
        // The rise from the stored 2 to 6 adds 4 to the stored total of 4, giving 8; the maximum
        // grows from 4 to 6.
        VariableTracker.UpdateValue("Level Passed", 6);
        Assert.Equal("Int current 6, max 6, added 8, reduced 2", Stats(VariableTracker.GetDataAnyWay("Level Passed")));
    }

    /// <summary>
    /// The samples are a record cut short, a fraction in an int field and text that is no JSON. One
    /// key is reached by an update and the other by a lookup, as both have to survive a bad record.
    /// </summary>
    [Theory]
    [InlineData("{\"Key\": \"k\", \"CurrentIntValue\": ")]
    [InlineData("{\"Key\": \"k\", \"CurrentIntValue\": 2.5}")]
    [InlineData("not a record")]
    public void ADamagedStoredRecord_StartsAgainFromZero_NamingItsKey_InsteadOfFailingEveryUse(string stored)
    {
        using var log = Log.Capture();
        using var w = new MetaWorld();
        // Written before the key's first use, which is when the tracker reads a stored record.
        w.Store.SetString("Analytics.k", stored);
        w.Store.SetString("Analytics.t", stored);

        VariableTracker.UpdateValue("k", 3);
        Assert.True(VariableTracker.TryGetData("t", out var t));

        Assert.Equal("Int current 3, max 3, added 3, reduced 0", Stats(VariableTracker.GetDataAnyWay("k")));
        Assert.Contains("\"CurrentIntValue\":3", w.Store.GetString("Analytics.k"));
        Assert.Equal("t", t.Key);
        // One error for each key: later uses of "k" do not report it again.
        Assert.Equal(2, log.Errors.Count());
        Assert.Single(log.Errors, static e => e.Message.Contains("\"Analytics.k\""));
        Assert.Single(log.Errors, static e => e.Message.Contains("\"Analytics.t\""));
    }

    /// <summary>
    /// Starting to track records the given value first: 1, then the rise to 8, make 8 added in all.
    /// The 50 raised after the end is not counted.
    /// </summary>
    [Fact]
    public void Tracking_FollowsTheNotificationUntilEnded_AndTwiceOrNeverStartedIsAnError()
    {
        using var w = new MetaWorld();
        var score = new ValueNotification<int>();

        VariableTracker.StartTrack("score", 1, score);
        score.Raise(8);
        var twice = Assert.Throws<ArgumentException>(() => VariableTracker.StartTrack("score", 2, new ValueNotification<int>()));
        VariableTracker.EndTrack("score");
        score.Raise(50);
        var never = Assert.Throws<ArgumentException>(() => VariableTracker.EndTrack("score"));

        // Compares only the beginning, as ArgumentException may append the parameter name to its
        // message.
        Assert.StartsWith("key score already added", twice.Message);
        Assert.StartsWith("key score not found", never.Message);
        // The refused second start left no trace; recording its 2 would have shown up as a
        // reduction.
        Assert.Equal("Int current 8, max 8, added 8, reduced 0", Stats(VariableTracker.GetDataAnyWay("score")));
        Assert.Equal(0, score.HandlerCount);

        var speed = new ValueNotification<float>();
        VariableTracker.StartTrack("speed", 0.5f, speed);
        speed.Raise(0.25f);
        Assert.Equal("Float current 0.25, max 0.5, added 0.5, reduced 0.25", Stats(VariableTracker.GetDataAnyWay("speed")));
    }

    /// <summary>
    /// With tracking off, each call returns without effect. Even ending a key that was never
    /// tracked does not throw, unlike when tracking is on.
    /// </summary>
    [Fact]
    public void SwitchedOff_NothingIsStoredOrHeard_AndNoRecordIsFound()
    {
        using var w = new MetaWorld(null, ("Configs/AnalyticsConfig", """{ "$type": "Core.Meta.Analytics.AnalyticsConfig", "EnableVariableTracking": false }"""));
        var heard = 0;
        Action<VariableData> listener = _ => heard++;
        VariableTracker.DataChange += listener;
        var notification = new ValueNotification<int>();
        try
        {
            VariableTracker.UpdateValue("k", 5);
            VariableTracker.AddValue("k", 1f);
            VariableTracker.BindKey("k");
            VariableTracker.StartTrack("k", 3, notification);
            VariableTracker.EndTrack("never tracked");
            VariableTracker.SaveAllDirty();
        }
        finally
        {
            VariableTracker.DataChange -= listener;
        }

        Assert.Equal(0, heard);
        Assert.Equal(0, w.Store.Count);
        Assert.Equal(0, notification.HandlerCount);
        Assert.False(VariableTracker.TryGetData("k", out var data));
        Assert.Equal(default, data);
        Assert.False(VariableTracker.IsAutoSave);
        // GetData hands back a default record here instead of creating one for the key.
        Assert.Equal(default, new TrackingVariable { Key = "k" }.GetData());
    }

    [Fact]
    public void WithoutAutoSave_RecordsAreWrittenOnlyBySavingTheDirtyOnes()
    {
        using var w = new MetaWorld(null, ("Configs/AnalyticsConfig", """{ "$type": "Core.Meta.Analytics.AnalyticsConfig", "_isAutoSave": false }"""));
        VariableTracker.UpdateValue("a", 1);
        VariableTracker.UpdateValue("b", 2);
        Assert.False(w.Store.HasKey("Analytics.a"));

        VariableTracker.SaveAllDirty();

        Assert.Contains("\"CurrentIntValue\":1", w.Store.GetString("Analytics.a"));
        Assert.Contains("\"CurrentIntValue\":2", w.Store.GetString("Analytics.b"));
        // Empties the store so that any write by the second save would show. None comes, because
        // the first save left no record marked as dirty.
        w.Store.DeleteAll();
        VariableTracker.SaveAllDirty();
        Assert.Equal(0, w.Store.Count);
    }

    /// <summary>
    /// The updates 2, 10 and 3 leave current 3, maximum 10, added 2 + 8 = 10 and reduced 7. A
    /// statistic equal to its target matches; one below it does not.
    /// </summary>
    [Theory]
    [InlineData(TrackingType.Max, 10, true)] // reached once, dropped since
    [InlineData(TrackingType.Current, 10, false)]
    [InlineData(TrackingType.Current, 3, true)]
    [InlineData(TrackingType.Added, 10, true)]
    [InlineData(TrackingType.Added, 11, false)]
    [InlineData(TrackingType.Reduced, 9, false)]
    [InlineData(TrackingType.Reduced, 7, true)]
    public void AnUnlockCondition_ComparesTheNamedStatisticWithItsTarget(TrackingType type, float target, bool matches)
    {
        using var w = new MetaWorld();
        VariableTracker.UpdateValue("level", 2);
        VariableTracker.UpdateValue("level", 10);
        VariableTracker.UpdateValue("level", 3);

        var condition = new CheckTrackingVariable { Variable = new TrackingVariable { Key = "level" }, TrackingType = type, Target = target };

        Assert.Equal(matches, condition.IsMatch());
    }

    /// <summary>
    /// Unlike TryGetData, GetData creates the record for a key it does not know and stores it at
    /// once.
    /// </summary>
    [Fact]
    public void ATrackingVariable_OfAnUnknownKey_BindsAnEmptyRecord()
    {
        using var w = new MetaWorld();

        var data = new TrackingVariable { Key = "fresh" }.GetData();

        Assert.Equal("fresh", data.Key);
        Assert.Equal("Int current 0, max 0, added 0, reduced 0", Stats(data));
        Assert.True(w.Store.HasKey("Analytics.fresh"));
    }

    [Fact]
    public void TheValueProperties_UseTheSetOfTheType_TruncateForInts_AndRefuseAnUnknownType()
    {
        var data = new VariableData { Type = TrackingVariableType.Int };
        // Conversion to int cuts towards zero: -2.7 becomes -2, not -3.
        data.MaxValue = -2.7f;
        data.CurrentValue = 2.7f;
        Assert.Equal(-2, data.MaxIntValue);
        Assert.Equal(2, data.CurrentIntValue);
        Assert.Equal(0f, data.MaxFloatValue);
        data.Type = TrackingVariableType.Float;
        data.ReducedValue = 1.25f;
        Assert.Equal(1.25f, data.ReducedFloatValue);

        // A value outside the enum has no set of fields, so reading throws instead of falling back
        // to one of them.
        data.Type = (TrackingVariableType)5;
        Assert.Throws<ArgumentOutOfRangeException>(() => data.MaxValue);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new VariableData().GetValue((TrackingType)9));
        Assert.Equal("trackingType", ex.ParamName);
    }

    [Fact]
    public void MemberKeys_NameTheFullTypeAndTheMember()
    {
        Assert.Equal("Quillmoor.Meta.Runtime.Analytics.TrackingVariable.Key", AnalyticsExtensions.GetMemberKey<TrackingVariable>("Key"));
        // The type argument alone supplies the type name; the 5 it is called on plays no part.
        Assert.Equal("System.String.Length", 5.GetMemberKey<string>("Length"));
    }

    [Fact]
    public void ANewRun_StartsWithNothingKnownOrTracked()
    {
        var notification = new ValueNotification<int>();
        using (var first = new MetaWorld())
        {
            // Left tracked on purpose when the world ends. If the new world did not clear it,
            // starting "t" again would throw as already added.
            VariableTracker.StartTrack("t", 1, notification);
            Assert.True(VariableTracker.Datas.ContainsKey("t"));
        }
        using var next = new MetaWorld();

        Assert.Empty(VariableTracker.Datas);
        VariableTracker.StartTrack("t", 2, new ValueNotification<int>()); // the earlier run's tracking is gone
        Assert.Equal(2, VariableTracker.GetDataAnyWay("t").CurrentIntValue);
    }
}
