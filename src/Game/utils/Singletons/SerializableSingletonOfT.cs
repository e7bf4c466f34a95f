using System.Diagnostics.CodeAnalysis;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Modules.Utils.Singletons.Runtime.Core;

/// <summary>
/// A base for plain classes with one instance, read from the store under the class's simple name (the JSON of its
/// fields). Nothing writes that record: <see cref="Save"/> does nothing.
/// </summary>
public abstract class SerializableSingleton<T> where T : SerializableSingleton<T>
{
    private static T? _instance;

    /// <summary>Raised by <see cref="InvokeRegistrationCallback"/> with the instance.</summary>
    public static event Action<T>? Registered;

    /// <summary>The held instance; when none is held, the one stored under <see cref="ClassName"/>, or null (then the next read looks again).</summary>
    public static T? Instance => _instance ??= SaveManager.Load<T?>(ClassName, null);

    /// <summary>The simple name of <typeparamref name="T"/>, without namespace: the store key of the instance.</summary>
    public static string ClassName => typeof(T).Name;

    /// <summary>Does nothing; nothing writes the record.</summary>
    protected static void Save(T instance)
    {
    }

    /// <summary>Holds <paramref name="instance"/> as the instance, then saves it.</summary>
    protected static void RegisterInternal(T instance)
    {
        _instance = instance;
        Save(instance);
    }

    protected static void InvokeRegistrationCallback(T instance) => Registered?.Invoke(instance);

    /// <summary>A new instance (its parameterless constructor, a non-public one included) unless one is stored already.</summary>
    private static bool TryCreate([NotNullWhen(true)] out T? instance)
    {
        if (SaveManager.HasKey(ClassName))
        {
            instance = null;
            return false;
        }
        instance = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        return true;
    }
}
