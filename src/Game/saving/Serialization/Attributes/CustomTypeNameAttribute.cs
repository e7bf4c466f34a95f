namespace Quillmoor.Modules.Utils.Serialization.Attributes;

/// <summary>The name the editor's type picker shows for a class instead of its own.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false, Inherited = false)]
public sealed class CustomTypeNameAttribute : Attribute
{
    public CustomTypeNameAttribute(string name)
    {
        Name = name;
    }

    public string Name { get; }
}
