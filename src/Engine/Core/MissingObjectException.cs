namespace Brelt.Engine;

/// <summary>
/// The missing-object error: an engine member was used on an object that has been destroyed, or an object that
/// must exist (a component the scene should hold, a reference the data should set) is not there.
/// </summary>
public sealed class MissingObjectException : InvalidOperationException
{
    public MissingObjectException(string typeName, string objectName)
        : base($"The {typeName} '{objectName}' was destroyed; its engine members cannot be used any more.")
    {
    }

    /// <summary>An object that must exist is not there; <paramref name="message"/> says which.</summary>
    public MissingObjectException(string message)
        : base(message)
    {
    }
}
