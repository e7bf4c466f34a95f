namespace Brelt.Engine.Tweening;

/// <summary>Something with a colour a tween can drive (an image). Engine objects among them stop their tweens when destroyed.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
