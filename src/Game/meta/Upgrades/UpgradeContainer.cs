namespace Quillmoor.Meta.Runtime.Upgrades;

/// <summary>
/// A holder's upgrades seen as game code's own record class <typeparamref name="T"/>. It forwards every level change
/// of the holder to <see cref="Upgraded"/> until it is disposed; the holder keeps it alive until then.
/// </summary>
public sealed class UpgradeContainer<T> : IDisposable where T : UpgradeReward
{
    private readonly IUpgradeHolder _holder;
    private readonly Action<UpgradeReward> _forwarder;
    private bool _disposed;

    /// <exception cref="InvalidCastException">A record of the holder is not a <typeparamref name="T"/>.</exception>
    public UpgradeContainer(IUpgradeHolder holder)
    {
        _holder = holder ?? throw new ArgumentNullException(nameof(holder));
        var records = holder.Upgrades;
        Upgrades = new T[records.Length];
        for (var i = 0; i < records.Length; i++)
            Upgrades[i] = records[i] as T ?? throw new InvalidCastException(
                $"Upgrade {i} ({records[i]?.GetType().Name ?? "empty"}) is no {typeof(T).Name}.");
        _forwarder = Forward;
        holder.Upgraded += _forwarder;
    }

    /// <summary>The container's own flag; the holder's is not changed by it.</summary>
    public bool IsLoopedUpgrades { get; set; }

    public T[] Upgrades { get; }

    public int CurrentUpgradeIndex
    {
        get => _holder.CurrentUpgradeIndex;
        set => _holder.CurrentUpgradeIndex = value;
    }

    /// <summary>The holder's current record, or null when it is not a <typeparamref name="T"/>.</summary>
    public T? CurrentUpgrade => _holder.CurrentUpgrade as T;

    /// <summary>Run with the record of the new level at every level change of the holder.</summary>
    public event Action<T>? Upgraded;

    public UpgradeContainer<T2> GetContainer<T2>() where T2 : UpgradeReward => _holder.GetContainer<T2>();

    /// <summary>Stops forwarding: the holder lets go of the container.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _holder.Upgraded -= _forwarder;
    }

    private void Forward(UpgradeReward record)
    {
        if (Upgraded is { } handlers)
            handlers((T)record);
    }
}
