namespace Quillmoor.Meta.Runtime.Analytics;

/// <summary>Marks a member as tracked under a key. Documentation only: nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TrackableAttribute(string key) : Attribute
{
    public string CustomName { get; } = key;
}
