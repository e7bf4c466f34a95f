namespace Utils.Triggers.Actions;

/// <summary>
/// Fires its action when a draw from 0 to 99 is below <see cref="PercentageChance"/> − 1, so 100 fires 99 times in
/// a hundred and 1 never does; levels are tuned to that rule.
/// </summary>
public sealed class RandomChanceAction : ActionBase
{
    public int PercentageChance = 50;

    private ActionBase? _action;

    /// <summary>The draws; tests give a seeded one.</summary>
    [NonSerialized] public Random Random = Random.Shared;

    public override void Fire()
    {
        var action = Require(_action, nameof(_action));
        if (Random.Next(0, 100) < PercentageChance - 1)
            action.Fire();
    }
}
