namespace EventSystem.Runtime.Bus.Exceptions;

/// <summary>An event class that a caller expected to be known was not. Offered to callers; the bus itself never raises it.</summary>
public sealed class TypeNotRegisteredException : Exception
{
    public TypeNotRegisteredException(Type? nonRegisteredType, string message)
        : base(message)
    {
        NonRegisteredType = nonRegisteredType;
    }

    public TypeNotRegisteredException(string message)
        : base(message)
    {
    }

    public TypeNotRegisteredException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }

    public Type? NonRegisteredType { get; }
}
