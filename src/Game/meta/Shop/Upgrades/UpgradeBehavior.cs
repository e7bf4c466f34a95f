using Brelt.Engine;
using Brelt.Engine.Events;
using Quillmoor.Modules.Saving.Runtime;

namespace Core.Meta.Shop.Upgrades;

/// <summary>
/// A scene component that counts an upgrade level stored under "upgrades." + <see cref="KeyPostfix"/> and applies
/// it. The derived component calls <see cref="Init"/> when it is ready; <see cref="Upgrade"/> is bound to a button.
/// </summary>
public abstract class UpgradeBehavior : Behaviour
{
    public const string InternalKey = "upgrades";

    /// <summary>Run after every upgrade (an effect, a sound).</summary>
    private CallbackList _upgradeAction = new();

    protected abstract string KeyPostfix { get; }

    /// <summary>The stored level; a negative one, or one that could not grow, reads as 0.</summary>
    public int Level
    {
        get => SaveManager.Load(SaveKey, 0, StoredRange.Between(0, int.MaxValue - 1));
        private set => SaveManager.Save(SaveKey, value);
    }

    private string SaveKey => InternalKey + "." + KeyPostfix;

    protected abstract void SetLevelInternal(int levelIndex);

    protected void Init() => SetLevelInternal(Level);

    public void Upgrade()
    {
        var level = Level + 1;
        Level = level;
        SetLevelInternal(level);
        _upgradeAction.Invoke();
    }
}
