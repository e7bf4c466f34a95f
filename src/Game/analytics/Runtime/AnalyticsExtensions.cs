namespace Quillmoor.Meta.Runtime.Analytics;

public static class AnalyticsExtensions
{
    /// <summary>A tracker key for a member of <typeparamref name="T"/>: its full type name, a dot and the member's name.</summary>
    public static string GetMemberKey<T>(string nameOfVariable) => KeyOf(typeof(T), nameOfVariable);

    /// <summary>As <see cref="GetMemberKey{T}(string)"/>; the value of <paramref name="variable"/> is not used.</summary>
    public static string GetMemberKey<T>(this object? variable, string nameOfVariable) => KeyOf(typeof(T), nameOfVariable);

    // A nested type's full name joins its outer type with '+'; the key joins every part with dots.
    private static string KeyOf(Type type, string nameOfVariable) => (type.FullName ?? type.Name).Replace('+', '.') + "." + nameOfVariable;
}
