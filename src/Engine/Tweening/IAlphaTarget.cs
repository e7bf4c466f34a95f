namespace Brelt.Engine.Tweening;

/// <summary>Something with an opacity a tween can drive (a canvas group). Engine objects among them stop their tweens when destroyed.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity from 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
