using System.Collections;

namespace Core.Loading.Operations;

/// <summary>An operation that calls one action and succeeds within the frame it starts in.</summary>
public sealed class ActionOperation : LoadOperation
{
    private readonly Action _action;

    public ActionOperation(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _action = action;
    }

    protected override IEnumerator Run()
    {
        _action();
        RaiseSuccess();
        yield break;
    }
}
