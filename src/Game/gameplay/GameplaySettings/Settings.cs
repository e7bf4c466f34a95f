using System.Reflection;
using Quillmoor.Core.Runtime.Configs;

namespace _Brelt.Scripts.GameplaySettings;

/// <summary>
/// Every tunable of the drag-and-joint gameplay and the scenarios, in nine groups, read from the configuration
/// asset "Configs/Settings". Components take the group they need when they are created.
/// </summary>
public sealed class Settings : ObjectConfig<Settings>
{
    public PlayerInput PlayerInput { get; private set; } = new();
    public Moving Moving { get; private set; } = new();
    public TimeDilationSettings TimeDilation { get; private set; } = new();
    public Marks Marks { get; private set; } = new();
    public FlyMovement FlyMovement { get; private set; } = new();
    public MouthSettings Mouth { get; private set; } = new();
    public BlobkinEnemyMovementSettings BlobkinEnemyMovementSettings { get; private set; } = new();
    public BlobkinPlayerSettings BlobkinPlayerSettings { get; private set; } = new();
    public HandAnimationSettings HandAnimationSettings { get; private set; } = new();

    private static readonly PropertyInfo[] Groups = PublicProperties(typeof(Settings));

    /// <summary>
    /// The group of class <typeparamref name="T"/>: the first public property of exactly that type, inherited
    /// properties included (the class's own in declaration order, then each base class's).
    /// </summary>
    public static T Get<T>()
    {
        var instance = Instance;
        foreach (var p in Groups)
            if (p.PropertyType == typeof(T))
                return (T)p.GetValue(instance)!;
        throw new InvalidOperationException(string.Format("Settings {0} not fount", typeof(T).FullName));
    }

    private static PropertyInfo[] PublicProperties(Type type)
    {
        var result = new List<PropertyInfo>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            result.AddRange(t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(static p => p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                .OrderBy(static p => p.MetadataToken));
        }
        return result.ToArray();
    }
}
