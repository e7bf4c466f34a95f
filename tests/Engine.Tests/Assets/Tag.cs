using System.Numerics;
using Brelt.Engine.Animation;
using Brelt.Engine.Assets;
using Brelt.Engine.Events;

namespace Brelt.Engine.Tests.Assets;

/// <summary>A plain component (no calls).</summary>
public sealed class Tag : Component
{
    public string Label = "";
}
