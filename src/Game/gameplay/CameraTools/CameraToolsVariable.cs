using Brelt.Engine.Events;

namespace _Brelt.Scripts.CameraTools;

/// <summary>A shared slot holding the level's <see cref="CameraTools"/>.</summary>
public sealed class CameraToolsVariable : SharedValue<CameraTools?>
{
}
