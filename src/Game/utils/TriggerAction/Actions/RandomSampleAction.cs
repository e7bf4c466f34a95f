namespace Utils.Triggers.Actions;

/// <summary>Fires one of its actions, chosen uniformly at random.</summary>
public sealed class RandomSampleAction : ActionBase
{
    private ActionBase?[] _actions = [];

    /// <summary>The draws; tests give a seeded one.</summary>
    [NonSerialized] public Random Random = Random.Shared;

    public override void Fire()
    {
        if (_actions.Length == 0)
            throw NothingIn(nameof(_actions));
        var index = Random.Next(0, _actions.Length);
        FireRequired(_actions[index], $"_actions[{index}]");
    }
}
