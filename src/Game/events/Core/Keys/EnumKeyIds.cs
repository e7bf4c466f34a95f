namespace EventSystem.Runtime.Core.Keys;

/// <summary>Hands out a small number per key enumeration type, so registries can keep per-type slot tables in arrays.</summary>
internal static class EnumKeyIds
{
    private static int _next = -1;

    public static int Next() => Interlocked.Increment(ref _next);
}
