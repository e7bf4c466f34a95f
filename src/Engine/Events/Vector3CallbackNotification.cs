using System.Numerics;

namespace Brelt.Engine.Events;

/// <summary>A notification asset whose payload is a 3-vector and a callback for the listener to call when it is done.</summary>
public sealed class Vector3CallbackNotification : PayloadNotification<Vector3, Action>
{
}
