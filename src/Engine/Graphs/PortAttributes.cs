namespace Brelt.Engine.Graphs;

/// <summary>Marks a port field of a node as an input; port fields without it are outputs.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InputAttribute : Attribute
{
}

/// <summary>The value of a port field: what a node declares to have a port named after the field.</summary>
[Serializable]
public class PortValue
{
}
