namespace Brelt.Engine.Input;

/// <summary>A source of input events, polled once at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>Posts the events that happened since the last poll to <paramref name="input"/>, in order.</summary>
    void Poll(InputState input);
}
