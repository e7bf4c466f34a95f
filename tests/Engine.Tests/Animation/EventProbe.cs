namespace Brelt.Engine.Tests.Animation;

/// <summary>A component whose public methods animation events call; counts each call.</summary>
public sealed class EventProbe : Behaviour
{
    public int Hits;
    public int Deaths;
    public Action? OnHit;

    public void Hit()
    {
        Hits++;
        OnHit?.Invoke();
    }

    public void Dead() => Deaths++;
}
