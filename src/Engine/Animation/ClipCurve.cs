namespace Brelt.Engine.Animation;

/// <summary>
/// The keyed curves of one property of one object of a clip. Only the channels of the property may be given
/// (X, Y, Z for position, rotation and scale; R, G, B, A for colour; Value for the active flag), at least one.
/// A channel left out keeps the object's value; for rotation, the Euler angle it had when the clip was bound.
/// </summary>
[Serializable]
public sealed class ClipCurve
{
    /// <summary>The object, by child names from the animated object: "" for that object itself, "Body/Head" below it.</summary>
    public string Path = "";

    public AnimatedProperty Property;

    public Curve? X;
    public Curve? Y;
    public Curve? Z;
    public Curve? R;
    public Curve? G;
    public Curve? B;
    public Curve? A;
    public Curve? Value;
}
