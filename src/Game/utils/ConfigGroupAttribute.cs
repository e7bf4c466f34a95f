namespace Quillmoor.Core.Runtime.Configs;

/// <summary>Puts a configuration class into a named group of the editor's configuration window.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ConfigGroupAttribute : Attribute
{
    public const string DefaultGroup = "Core";

    public ConfigGroupAttribute(string name = DefaultGroup)
    {
        Name = name;
    }

    public string Name { get; }
}
