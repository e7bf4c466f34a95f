using System.Numerics;

namespace Brelt.Engine.Events;

/// <summary>A listener of a notification whose payload is a scene object.</summary>
public sealed class SceneObjectNotificationListener : PayloadNotificationListener<SceneObjectNotification, SceneObject>
{
}
