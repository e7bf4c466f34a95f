using System.Text.RegularExpressions;

namespace Brelt.Engine;

/// <summary>
/// The text canvas's style tags (<c>&lt;color=#0000FF&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;size=40&gt;</c> and their
/// closing tags). A log line is read in a terminal, a file or a report, where such tags are only noise.
/// </summary>
public static partial class RichTextMarkup
{
    /// <summary>
    /// The text without its style tags, trimmed when any were removed (the tags tend to bring spaces of their own);
    /// the same instance when it holds none. Angle brackets that form no known tag (<c>List&lt;int&gt;</c>) stay.
    /// </summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0)
            return text;
        var stripped = Tags().Replace(text, "");
        return stripped.Length == text.Length ? text : stripped.Trim();
    }

    [GeneratedRegex(@"</?(?:color|b|i|u|s|size|material|quad|sprite|mark|alpha|font|align|sup|sub|noparse|nobr|lowercase|uppercase|smallcaps|cspace|mspace|indent|voffset|pos|line-height|margin|link|style)(?:=[^<>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Tags();
}
