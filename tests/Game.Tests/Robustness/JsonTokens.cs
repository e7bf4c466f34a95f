using System.Text.Json;

namespace Brelt.Game.Tests.Robustness;

/// <summary>
/// One token of a well-formed JSON file, as byte offsets into the file, so that a mutation can cut or splice
/// exactly one value, name or member and leave the rest of the text as it was.
/// </summary>
/// <param name="Type">PropertyName, a scalar, StartObject or StartArray (a container's span includes its closing bracket).</param>
/// <param name="End">One past the last byte.</param>
/// <param name="Member">
/// The member the token belongs to: its own name for a PropertyName, the member it is the value of, or for an
/// array element the member of the array ("_layer" for the 8 in <c>"_layer": [8]</c>); null at the root.
/// </param>
/// <param name="Parent">The index of the enclosing object or array, or -1 at the root.</param>
public readonly record struct JsonToken(JsonTokenType Type, int Start, int End, string? Member, int Parent)
{
    public bool IsValue => Type != JsonTokenType.PropertyName;
}

public static class JsonTokens
{
    /// <summary>
    /// The tokens of <paramref name="json"/> in file order. The value of the member named by a PropertyName token
    /// at index i is the token at i + 1.
    /// </summary>
    public static List<JsonToken> Scan(byte[] json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var tokens = new List<JsonToken>();
        var open = new Stack<int>();
        string? name = null;
        while (reader.Read())
        {
            var start = (int)reader.TokenStartIndex;
            var parent = open.Count > 0 ? open.Peek() : -1;
            switch (reader.TokenType)
            {
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    var container = open.Pop();
                    tokens[container] = tokens[container] with { End = start + 1 };
                    continue;
                case JsonTokenType.PropertyName:
                    name = reader.GetString();
                    tokens.Add(new JsonToken(JsonTokenType.PropertyName, start, start + reader.ValueSpan.Length + 2, name, parent));
                    continue;
            }
            var member = name ?? (parent >= 0 && tokens[parent].Type == JsonTokenType.StartArray ? tokens[parent].Member : null);
            name = null;
            var end = reader.TokenType switch
            {
                JsonTokenType.String => start + reader.ValueSpan.Length + 2,
                JsonTokenType.StartObject or JsonTokenType.StartArray => -1,
                _ => start + reader.ValueSpan.Length,
            };
            tokens.Add(new JsonToken(reader.TokenType, start, end, member, parent));
            if (end < 0)
                open.Push(tokens.Count - 1);
        }
        return tokens;
    }
}
