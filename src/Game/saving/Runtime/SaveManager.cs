using System.Globalization;
using Brelt.Engine;
using Quillmoor.Modules.Saving.Runtime.Configuration;
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Quillmoor.Modules.Saving.Runtime;

/// <summary>
/// The one way the game stores what outlives a run (level index, currencies, settings, statistics): values by text
/// key, forwarded to the save service named by the <see cref="SaveConfig"/> asset. The service is bound at the first
/// use and kept until the process ends. Also keeps the saveable objects whose state <see cref="InvokeSave"/> captures.
/// Main thread only.
/// </summary>
public static class SaveManager
{
    private static IRawSaveService? _internalService;
    private static List<ISaveable>? _saveables;

    /// <summary>
    /// The save service, taken from <see cref="SaveConfig"/> at the first use. A configuration that cannot be loaded
    /// raises its error and binds nothing, so the next use tries again.
    /// </summary>
    public static IRawSaveService InternalService => _internalService ??= Bind();

    /// <summary>The registered saveables, in registration order.</summary>
    public static IReadOnlyList<ISaveable> Saveables => _saveables ??= new List<ISaveable>();

    public static void Save<T>(string key, T value) => InternalService.Save(key, value);

    /// <summary>Calls <paramref name="producer"/> once and saves what it returns.</summary>
    public static void Save<T>(string key, Func<T> producer) => InternalService.Save(key, producer());

    public static T Load<T>(string key, T defaultValue) => InternalService.Load(key, defaultValue);

    public static bool HasKey(string key) => InternalService.HasKey(key);

    public static void DeleteKey(string key) => InternalService.DeleteKey(key);

    public static void DeleteAll() => InternalService.DeleteAll();

    /// <summary>The stored value as text, numbers in the current culture; always a string ("" when nothing is stored).</summary>
    public static object LoadRaw(string key) => Convert.ToString(InternalService.LoadRaw(key), CultureInfo.CurrentCulture) ?? "";

    public static void SaveRaw(string key, object value) => InternalService.SaveRaw(key, value);

    public static IEnumerable<string> GetAllKeys() => InternalService.GetAllKeys();

    /// <summary>Adds <paramref name="saveable"/> unless it is registered already.</summary>
    public static void Register(ISaveable saveable)
    {
        ArgumentNullException.ThrowIfNull(saveable);
        var list = (List<ISaveable>)Saveables;
        if (!list.Contains(saveable))
            list.Add(saveable);
    }

    public static void UnRegister(ISaveable saveable) => ((List<ISaveable>)Saveables).Remove(saveable);

    /// <summary>
    /// Captures the state of every registered saveable, in registration order; the states are not kept. A saveable
    /// that fails is logged and the others still run; one that registers or leaves during the sweep does not disturb it.
    /// </summary>
    public static void InvokeSave()
    {
        foreach (var saveable in Saveables.ToArray())
        {
            try
            {
                saveable.CaptureState();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static IRawSaveService Bind() =>
        ((ISaveConfiguration)SaveConfig.Instance).Backend
        ?? throw new InvalidOperationException("The save configuration Configs/SaveConfig names no save service: its field \"Backend\" is empty.");
}
