using Brelt.Engine;
using Quillmoor.Meta.Runtime.Analytics;

namespace Quillmoor.Meta.Usage.Analytics.Scripts;

/// <summary>
/// Shows how a component has one of its values tracked: while enabled, every change of <see cref="Score"/> reaches
/// the tracker under the key built from this type's name and "Score".
/// </summary>
public sealed class TrackMaxScoreExample : Behaviour
{
    private int _score;
    [NonSerialized] private readonly ValueNotification<int> _scoreChanged = new();

    public static string Key => AnalyticsExtensions.GetMemberKey<TrackMaxScoreExample>(nameof(Score));

    public ValueNotification<int> ScoreChanged => _scoreChanged;

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            _scoreChanged.Raise(value);
        }
    }

    protected override void OnFirstFrame() => Log.Info(Key, this);

    protected override void OnEnable() => VariableTracker.StartTrack(Key, _score, _scoreChanged);

    protected override void OnDisable() => VariableTracker.EndTrack(Key);

    /// <summary>Reports the current score again.</summary>
    public void UpdateValue() => _scoreChanged.Raise(_score);

    /// <summary>Writes the tracked records that changed since the last save.</summary>
    public void SaveValue() => VariableTracker.SaveAllDirty();
}
