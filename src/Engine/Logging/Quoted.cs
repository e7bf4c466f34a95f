using System.Globalization;

namespace Brelt.Engine;

/// <summary>
/// How an error quotes a value it read from a file or a store: whole when it is short, else its first
/// <see cref="MaxCharacters"/> characters and its length, so that a 20 MB text makes a short line, not a 20 MB one.
/// </summary>
public static class Quoted
{
    /// <summary>The characters of a value an error shows at most.</summary>
    public const int MaxCharacters = 200;

    /// <summary><paramref name="value"/> between <paramref name="quote"/> marks, cut as above; "null" for none.</summary>
    public static string Text(string? value, char quote = '"')
    {
        if (value is null)
            return "null";
        return value.Length <= MaxCharacters ? $"{quote}{value}{quote}" : $"{quote}{Head(value)}…{quote} ({Length(value)})";
    }

    /// <summary><paramref name="value"/> as it stands (a number's text, a name), cut as above.</summary>
    public static string Excerpt(string? value)
    {
        if (value is null)
            return "null";
        return value.Length <= MaxCharacters ? value : $"{Head(value)}… ({Length(value)})";
    }

    private static string Head(string value)
    {
        var end = MaxCharacters;
        // Never split a character that takes two UTF-16 units.
        if (char.IsHighSurrogate(value[end - 1]))
            end--;
        return value[..end];
    }

    private static string Length(string value) => string.Create(CultureInfo.InvariantCulture, $"{value.Length:N0} characters");
}
