using System.Numerics;

namespace Brelt.Engine.Events;

/// <summary>A notification asset whose payload is a scene object.</summary>
public sealed class SceneObjectNotification : PayloadNotification<SceneObject>
{
}
