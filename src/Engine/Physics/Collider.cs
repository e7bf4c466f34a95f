namespace Brelt.Engine.Physics;

/// <summary>A collision shape on a scene object. A trigger collider reports overlaps without a physical response.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
