namespace Brelt.Engine.Events;

/// <summary>
/// One persistent entry of a callback list: a target, the name of a public method on it, and optionally a
/// stored argument. Filled from data; copied with templates (the target is remapped into the copy).
/// </summary>
[Serializable]
public sealed class CallbackEntry
{
    /// <summary>The object whose method is called: a component, a scene object or an asset.</summary>
    public EngineObject? Target;

    /// <summary>The public method's name.</summary>
    public string Method = "";

    /// <summary>True when the entry passes <see cref="Arg"/> instead of the raised arguments.</summary>
    public bool HasArg;

    /// <summary>The stored argument, already of the method's parameter type.</summary>
    public object? Arg;

    // Resolved on first use; a copy resolves again against its own target.
    [NonSerialized] internal object? Bound;
    [NonSerialized] internal bool Broken;

    public CallbackEntry()
    {
    }

    public CallbackEntry(EngineObject target, string method)
    {
        Target = target;
        Method = method;
    }

    public CallbackEntry(EngineObject target, string method, object? arg)
    {
        Target = target;
        Method = method;
        HasArg = true;
        Arg = arg;
    }
}
