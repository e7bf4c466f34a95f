using System.Numerics;

namespace Brelt.Engine.Events;

/// <summary>A listener of a notification whose payload is a 3-vector.</summary>
public sealed class Vector3NotificationListener : PayloadNotificationListener<Vector3Notification, Vector3>
{
}
