namespace Brelt.Engine.Assets;

/// <summary>
/// An asset that cannot be loaded. The message names the file, the object path inside it and the field, e.g.
/// "Templates/Arm.json: Arm/Hand [Spinner]: field '_speed': expected a number, got a text".
/// </summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string file, string objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file, relative to the store root, with its extension.</summary>
    public string File { get; }

    /// <summary>Where in the file: object names from the root, with the component in brackets; empty for the file itself.</summary>
    public string ObjectPath { get; }

    /// <summary>The field path (a.b[2].c), or null when the problem is not in a field.</summary>
    public string? Field { get; }

    public string Problem { get; }

    private static string Format(string file, string objectPath, string? field, string problem)
    {
        // Object names and field names come from the file, so they are quoted as any read value is.
        var where = objectPath.Length == 0 ? file : $"{file}: {Quoted.Excerpt(objectPath)}";
        return field is null ? $"{where}: {problem}" : $"{where}: field {Quoted.Text(field, '\'')}: {problem}";
    }
}
