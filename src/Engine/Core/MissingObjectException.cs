namespace Brelt.Engine;

/// <summary>The missing-object error: an engine member was used on an object that has been destroyed.</summary>
public sealed class MissingObjectException : InvalidOperationException
{
    public MissingObjectException(string typeName, string objectName)
        : base($"The {typeName} '{objectName}' has been destroyed but you are still trying to access it.")
    {
    }
}
