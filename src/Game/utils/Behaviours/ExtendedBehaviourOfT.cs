namespace Quillmoor.Modules.Utils.Behaviours;

/// <summary>
/// An <see cref="ExtendedBehaviour"/> whose enabled instances are listed process-wide in <see cref="Active"/>, in the
/// order they were enabled: a component enters the list when it is enabled and leaves it when it is disabled (so also
/// when it is destroyed). A derived class that overrides <see cref="OnEnable"/> or <see cref="OnDisable"/> calls the base.
/// </summary>
public abstract class ExtendedBehaviour<T> : ExtendedBehaviour where T : ExtendedBehaviour<T>
{
    private static readonly List<T> _active = new();

    /// <summary>The enabled instances, first enabled first.</summary>
    public static IReadOnlyList<T> Active => _active;

    protected override void OnEnable()
    {
        if (!_active.Contains((T)this))
            _active.Add((T)this);
    }

    protected override void OnDisable() => _active.Remove((T)this);
}
