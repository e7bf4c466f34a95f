using System.Numerics;
using Brelt.Engine;

namespace Core.UI;

/// <summary>A horizontal bar whose local x scale shows points out of a maximum; its background shows while there are points.</summary>
public sealed class Progressbar : Behaviour
{
    public SceneObject? bar;
    public SceneObject? barBg;
    public Vector3 initBarScale;
    public float maxPoints;
    public float curPoints;

    protected override void OnFirstFrame()
    {
        if (EngineObject.Exists(bar))
            initBarScale = bar!.Transform.LocalScale;
    }

    /// <summary>Takes a new maximum (the same one changes nothing) and shows <paramref name="cur"/> points, or all of them for -1.</summary>
    public void SetupProgressbar(float maxPoints, float curPoints)
    {
        if (maxPoints == this.maxPoints)
            return;
        this.maxPoints = maxPoints;
        this.curPoints = curPoints == -1f ? maxPoints : curPoints;
        UpdateProgressbar(this.curPoints);
    }

    public void UpdateProgressbar(float points)
    {
        if (EngineObject.Exists(barBg))
            barBg!.SetActive(points > 0f);
        if (maxPoints == 0f)
            return;
        curPoints = points;
        if (EngineObject.Exists(bar))
            bar!.SetActive(points != 0f && points != -1f);
        var ratio = points * 100f / maxPoints / 100f;
        var width = initBarScale.X * (ratio == 0f ? 0.1f : ratio);
        if (width > 0f && EngineObject.Exists(bar))
        {
            var scale = bar!.Transform.LocalScale;
            bar.Transform.LocalScale = scale with { X = width };
        }
    }
}
