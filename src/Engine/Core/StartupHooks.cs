using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Brelt.Engine;

/// <summary>
/// The <see cref="EngineStartupAttribute"/> methods of a set of assemblies, found once. The search reads each
/// assembly's metadata tables for the attribute instead of loading every type to ask it, which at start-up costs
/// more than the hooks themselves; only the methods that carry the attribute are loaded.
/// </summary>
internal static class StartupHooks
{
    private static readonly string AttributeName = nameof(EngineStartupAttribute);
    private static readonly string AttributeNamespace = typeof(EngineStartupAttribute).Namespace!;

    /// <summary>
    /// The static methods marked with the attribute, with their stage: assembly by assembly, in the order the types
    /// and their methods are declared. Instance methods are not hooks and are left out.
    /// </summary>
    public static List<(MethodInfo Method, StartupStage Stage)> Find(IReadOnlyList<Assembly> assemblies)
    {
        var hooks = new List<(MethodInfo, StartupStage)>();
        foreach (var assembly in assemblies)
        {
            if (!TryFindInMetadata(assembly, hooks))
                FindByReflection(assembly, hooks);
        }
        return hooks;
    }

    private static unsafe bool TryFindInMetadata(Assembly assembly, List<(MethodInfo, StartupStage)> hooks)
    {
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out var blob, out var length))
            return false;
        var reader = new MetadataReader(blob, length);
        var found = new List<(int Row, StartupStage Stage)>();
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsStartupAttribute(reader, attribute.Constructor))
                continue;
            var method = reader.GetMethodDefinition((MethodDefinitionHandle)attribute.Parent);
            if ((method.Attributes & MethodAttributes.Static) == 0)
                continue;
            var value = reader.GetBlobReader(attribute.Value);
            if (value.ReadUInt16() != 1) // the prolog of every attribute value
                continue;
            found.Add((MetadataTokens.GetRowNumber((MethodDefinitionHandle)attribute.Parent), (StartupStage)value.ReadInt32()));
        }
        // Method rows follow the order of their types, and each type's methods the order they were declared in.
        found.Sort(static (a, b) => a.Row.CompareTo(b.Row));
        foreach (var (row, stage) in found)
        {
            if (assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(MetadataTokens.MethodDefinitionHandle(row))) is MethodInfo method)
                hooks.Add((method, stage));
        }
        return true;
    }

    private static bool IsStartupAttribute(MetadataReader reader, EntityHandle constructor)
    {
        switch (constructor.Kind)
        {
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
                if (parent.Kind != HandleKind.TypeReference)
                    return false;
                var reference = reader.GetTypeReference((TypeReferenceHandle)parent);
                return reader.StringComparer.Equals(reference.Name, AttributeName) && reader.StringComparer.Equals(reference.Namespace, AttributeNamespace);
            case HandleKind.MethodDefinition:
                var type = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                return reader.StringComparer.Equals(type.Name, AttributeName) && reader.StringComparer.Equals(type.Namespace, AttributeNamespace);
            default:
                return false;
        }
    }

    private static void FindByReflection(Assembly assembly, List<(MethodInfo, StartupStage)> hooks)
    {
        foreach (var type in assembly.GetTypes())
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (method.GetCustomAttribute<EngineStartupAttribute>() is { } attr)
                    hooks.Add((method, attr.Stage));
    }
}
