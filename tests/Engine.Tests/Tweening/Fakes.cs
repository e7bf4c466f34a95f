using Brelt.Engine.Tweening;

namespace Brelt.Engine.Tests.Tweening;

/// <summary>Stands in for a UI image.</summary>
internal sealed class FakeImage : Component, IColorTarget
{
    public Color Color { get; set; }
}

/// <summary>Stands in for a canvas group.</summary>
internal sealed class FakeGroup : Component, IAlphaTarget
{
    public float Alpha { get; set; }
}
