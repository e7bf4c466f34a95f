using System.Text.Json;

namespace Brelt.Engine.Assets;

/// <summary>A parsed asset file, not yet turned into objects. Disposing returns the parser's buffers.</summary>
internal sealed class ParsedAsset : IDisposable
{
    private ParsedAsset(string path, string file, JsonDocument document, AssetKind kind)
    {
        Path = path;
        File = file;
        Document = document;
        Kind = kind;
    }

    /// <summary>The store path without extension ("Templates/Arm").</summary>
    public string Path { get; }

    /// <summary>The file relative to the store root ("Templates/Arm.json"), used in messages.</summary>
    public string File { get; }

    public JsonDocument Document { get; }

    public JsonElement Root => Document.RootElement;

    public AssetKind Kind { get; }

    /// <summary>The asset's name: the file name without extension.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public void Dispose() => Document.Dispose();

    /// <summary>Takes a document read through <see cref="Json.StrictJson"/>; disposes it when it is not an asset.</summary>
    public static ParsedAsset From(string path, string file, JsonDocument doc)
    {
        try
        {
            return new ParsedAsset(path, file, doc, KindOf(doc.RootElement, file));
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    private static AssetKind KindOf(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new AssetLoadException(file, "", null, "the file must hold one JSON object");
        // A data asset is told by its type alone, so its own fields may use any name.
        AssetKind? kind = root.TryGetProperty("$type", out _) ? AssetKind.Data : null;
        if (kind is null)
        {
            foreach (var (member, k) in KindMembers)
            {
                if (!root.TryGetProperty(member, out _))
                    continue;
                if (kind is not null)
                    throw new AssetLoadException(file, "", null, $"the file holds both a {kind} and a {k}; an asset file holds one");
                kind = k;
            }
        }
        if (kind is null)
            throw new AssetLoadException(file, "", null, "not an asset: expected \"$type\" (data asset), \"template\", \"roots\" (scene) or \"scenes\" (build list)");
        return kind.Value;
    }

    private static readonly (string, AssetKind)[] KindMembers =
    [
        ("template", AssetKind.Template),
        ("roots", AssetKind.Scene),
        ("scenes", AssetKind.BuildList),
    ];
}
