namespace Brelt.Engine.Rendering;

public enum PrimitiveShape
{
    None,

    /// <summary>A unit cube centred on the origin.</summary>
    Box,

    /// <summary>A sphere of radius 0.5.</summary>
    Sphere,

    /// <summary>A capsule of radius 0.5 and height 2 along y.</summary>
    Capsule,

    /// <summary>A cylinder of radius 0.5 and height 2 along y, centred.</summary>
    Cylinder,

    /// <summary>A 10 x 10 plane in x and z facing +y.</summary>
    Plane,

    /// <summary>A 1 x 1 square in x and y facing -z (towards a camera looking along +z).</summary>
    Quad,
}
