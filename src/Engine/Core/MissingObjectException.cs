namespace Brelt.Engine;

/// <summary>The missing-object error: an engine member was used on an object that has been destroyed.</summary>
public sealed class MissingObjectException : InvalidOperationException
{
    public MissingObjectException(string typeName, string objectName)
        : base($"The {typeName} '{objectName}' was destroyed; its engine members cannot be used any more.")
    {
    }
}
