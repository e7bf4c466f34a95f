using System.Text.Json;

namespace Brelt.Engine.Json;

/// <summary>Reads one value of a codec's kind; false when the JSON does not hold one.</summary>
internal delegate bool TryReadValue(JsonElement e, out object? value);

/// <summary>
/// One kind of value: how its JSON is read and written. A failed read only says so: the caller names the file or
/// field in its own words, so the asset reader and the stored-progress reader keep their messages.
/// </summary>
internal sealed class ValueCodec
{
    /// <summary>What a reader expected, as its error message says it ("a text").</summary>
    public required string Expected { get; init; }

    public required TryReadValue TryRead { get; init; }

    public required Action<Utf8JsonWriter, object> Write { get; init; }
}

/// <summary>The value kinds every JSON reader and writer of the engine shares, by the declared type.</summary>
internal static class ValueCodecs
{
    private static readonly Dictionary<Type, ValueCodec> Table = new()
    {
        [typeof(string)] = new ValueCodec
        {
            Expected = "a text",
            TryRead = static (JsonElement e, out object? value) =>
            {
                value = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                return value is not null;
            },
            Write = static (w, value) => w.WriteStringValue((string)value),
        },
        [typeof(bool)] = new ValueCodec
        {
            Expected = "true or false",
            TryRead = static (JsonElement e, out object? value) =>
            {
                value = e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => null,
                };
                return value is not null;
            },
            Write = static (w, value) => w.WriteBooleanValue((bool)value),
        },
    };

    /// <summary>The codec of <paramref name="type"/> (not nullable), or null when the caller reads it itself.</summary>
    public static ValueCodec? For(Type type) => Table.GetValueOrDefault(type);
}
