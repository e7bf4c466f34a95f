using Brelt.Engine.Routines;

namespace _Brelt.Scripts.Extensions;

/// <summary>
/// A hand-written routine body kept in a pool of its own type: taken with <see cref="Rent"/>, filled, started, and
/// back in the pool once the runner says its run is over, so routines started again and again allocate nothing.
/// One pool per thread, as each thread runs its own engine host.
/// </summary>
internal abstract class PooledRoutine<T> : IRoutineBody where T : PooledRoutine<T>, new()
{
    [ThreadStatic] private static Stack<T>? _pool;
    [ThreadStatic] private static int _rented;
    private bool _free;

    public virtual object? Current => null;

    protected static T Rent()
    {
        var pool = _pool ??= new Stack<T>();
        _rented++;
        if (!pool.TryPop(out var body))
            return new T();
        body._free = false;
        return body;
    }

    /// <summary>
    /// Fills this thread's pool up to <paramref name="count"/> free bodies, with room for those out now and as many
    /// again coming back, so the first starts of a level's routines take bodies made while it loaded.
    /// </summary>
    public static void Prepare(int count)
    {
        var pool = _pool ??= new Stack<T>();
        pool.EnsureCapacity(2 * count + _rented);
        while (pool.Count < count)
            pool.Push(new T { _free = true });
    }

    public abstract bool MoveNext();

    public void RoutineOver()
    {
        if (_free)
            return;
        _free = true;
        _rented--;
        Clear();
        (_pool ??= new Stack<T>()).Push((T)this);
    }

    public void Reset() => throw new NotSupportedException("A routine body runs once per start.");

    /// <summary>Drops what the run referenced, so a pooled body keeps no scene object alive.</summary>
    protected abstract void Clear();
}
