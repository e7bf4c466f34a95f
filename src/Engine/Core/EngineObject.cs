using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Brelt.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and loaded assets.
/// Destruction is deferred to the end of the frame; after it takes effect <see cref="IsAlive"/> is false
/// and the engine's null test (<see cref="Exists"/>, or the implicit bool conversion) answers "gone".
/// C# <c>== null</c>, <c>?.</c> and <c>??</c> cannot see destruction: use the engine's test.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    internal bool DestroyedFlag;
    internal bool DestroyPending;

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once a destruction of this object has taken effect.</summary>
    public bool IsAlive => !DestroyedFlag;

    /// <summary>The engine's null test: true for a live object, false for an unset or destroyed one.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.DestroyedFlag;

    public static implicit operator bool(EngineObject? obj) => Exists(obj);

    /// <summary>Throws the missing-object error when an engine member is used on a destroyed object.</summary>
    // Inlined into members read every frame (a transform's pose): the live case is one test of a flag.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected internal void ThrowIfDestroyed()
    {
        if (DestroyedFlag)
            ThrowMissing();
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowMissing() => throw new MissingObjectException(GetType().Name, _name);

    /// <summary>Destroys a scene object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!Exists(obj))
            return;
        EngineHost.CurrentOrNull?.Destroyer.Schedule(obj!);
        if (EngineHost.CurrentOrNull is null)
            obj!.DestroyNow();
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of scaled game time.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (!Exists(obj))
            return;
        if (seconds <= 0f)
        {
            Destroy(obj);
            return;
        }
        EngineHost.Current.Destroyer.ScheduleTimed(obj!, seconds);
    }

    /// <summary>Destroys the object at once: calls and removal happen inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (Exists(obj))
            obj!.DestroyNow();
    }

    /// <summary>Makes the destruction take effect. Overridden by scene objects and components.</summary>
    internal virtual void DestroyNow() => DestroyedFlag = true;

    public override string ToString() => $"{_name} ({GetType().Name})";
}
