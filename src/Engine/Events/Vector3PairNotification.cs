using System.Numerics;

namespace Brelt.Engine.Events;

/// <summary>A notification asset whose payload is two 3-vectors.</summary>
public sealed class Vector3PairNotification : PayloadNotification<Vector3, Vector3>
{
}
