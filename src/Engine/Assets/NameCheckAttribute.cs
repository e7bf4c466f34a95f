namespace Brelt.Engine.Assets;

/// <summary>
/// Marks a text field that names something another asset defines (a scene of the build list, a sound of the sound
/// library). Asset validation checks every such name in every data asset, template and scene, and reports the file,
/// the object and the field of a name that names nothing. On the text parameter of a public method, it checks the
/// text a callback entry hands that method. An empty text names nothing and passes, unless <see cref="Required"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public abstract class NameCheckAttribute : Attribute
{
    /// <summary>Whether an empty text is a problem too.</summary>
    public bool Required { get; set; }

    /// <summary>The problem with <paramref name="name"/> (never empty) in <paramref name="store"/>, or null when it names what it should.</summary>
    public abstract string? Check(string name, ResourceStore store);
}
