namespace Brelt.Engine.Effects;

/// <summary>The picture each particle is drawn with, tinted by its colour.</summary>
public enum ParticleSprite
{
    /// <summary>A round disc with a thin soft edge: drops, spots.</summary>
    Disc = 0,

    /// <summary>A blob that fades from its middle outwards: dust, smoke.</summary>
    Soft = 1,

    /// <summary>A five-pointed star, one point up on screen: sparkles, a daze.</summary>
    Star = 2,
}
