namespace _Brelt.Scripts.Animations;

/// <summary>The locomotion triggers of the scenario characters' animation graphs, named as in the graphs.</summary>
public enum AnimationTriggers
{
    Idle = 0,
    Walk = 1,
    Run = 2,
}
