namespace Quillmoor.Core.Runtime.Configs;

/// <summary>Lists a configuration class under another one in the editor's configuration window.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SubConfigAttribute : ConfigAttribute
{
    public SubConfigAttribute(string name, Type parent, int orderId = UndefinedOrderId) : base(name, orderId)
    {
        Parent = parent;
    }

    /// <summary>The configuration class this one is listed under.</summary>
    public Type Parent { get; }
}
