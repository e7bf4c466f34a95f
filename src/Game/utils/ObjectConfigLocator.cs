using System.Reflection;

namespace Quillmoor.Core.Runtime.Configs;

/// <summary>Finds the configuration classes of the loaded assemblies and their assets.</summary>
public static class ObjectConfigLocator
{
    /// <summary>One loaded asset for every concrete configuration class; the same list as <see cref="ObjectConfig.GetAllConfigs"/>.</summary>
    public static List<ObjectConfig> GetAllConfigs() =>
        AppDomain.CurrentDomain.GetAssemblies()
            .SelectMany(TypesOf)
            .Where(IsConcreteConfig)
            .Select(ObjectConfig.GetConfig)
            .ToList();

    /// <summary>For every class derived from <see cref="ObjectConfig{T}"/>, its <see cref="ObjectConfig{T}.Instance"/>.</summary>
    public static IEnumerable<T> GetAllConfigs<T>() where T : ObjectConfig<T>
    {
        foreach (var type in AppDomain.CurrentDomain.GetAssemblies().SelectMany(TypesOf))
            if (type.IsClass && type.IsSubclassOf(typeof(ObjectConfig<T>)))
                yield return ObjectConfig<T>.Instance;
    }

    internal static bool IsConcreteConfig(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && type.IsSubclassOf(typeof(ObjectConfig));

    internal static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(static t => t is not null).ToArray()!;
        }
    }
}
