using System.Numerics;

namespace Brelt.Engine.Events;

/// <summary>A listener of a notification whose payload is two 3-vectors.</summary>
public sealed class Vector3PairNotificationListener : PayloadNotificationListener<Vector3PairNotification, Vector3, Vector3>
{
}
