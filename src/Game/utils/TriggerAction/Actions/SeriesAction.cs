/*
 * Fires entries by index; an empty one throws, after earlier actions ran and before later ones.
 */
namespace Utils.Triggers.Actions;

/// <summary>Fires all its actions, in order.</summary>
public sealed class SeriesAction : ActionBase
{
    private ActionBase?[] _actions = [];

    public override void Fire()
    {
        for (var i = 0; i < _actions.Length; i++)
            FireRequired(_actions[i], $"_actions[{i}]");
    }
}
