using System.Numerics;

namespace Brelt.Engine.Events;

/// <summary>A listener of a notification whose payload is a 3-vector and a callback.</summary>
public sealed class Vector3CallbackNotificationListener : PayloadNotificationListener<Vector3CallbackNotification, Vector3, Action>
{
}
