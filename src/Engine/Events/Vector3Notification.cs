using System.Numerics;

namespace Brelt.Engine.Events;

/// <summary>A notification asset whose payload is a 3-vector (a world position or an offset).</summary>
public sealed class Vector3Notification : PayloadNotification<Vector3>
{
}
