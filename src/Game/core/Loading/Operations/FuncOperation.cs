using System.Collections;

namespace Core.Loading.Operations;

/// <summary>An operation that asks a function for a routine when it runs, and runs that routine to its end.</summary>
public sealed class FuncOperation : LoadOperation
{
    private readonly Func<IEnumerator> _func;

    public FuncOperation(Func<IEnumerator> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        _func = func;
    }

    protected override IEnumerator Run()
    {
        yield return _func();
        RaiseSuccess();
    }
}
