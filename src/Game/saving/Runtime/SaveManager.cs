using System.Globalization;
using Brelt.Engine;
using Brelt.Engine.Json;
using Quillmoor.Modules.Saving.Runtime.Configuration;
using Quillmoor.Modules.Saving.Runtime.Interfaces;

namespace Quillmoor.Modules.Saving.Runtime;

/// <summary>
/// The one way the game stores what outlives a run (level index, currencies, settings, statistics): values by text
/// key, forwarded to the save service named by the <see cref="SaveConfig"/> asset. The service is bound at the first
/// use in a run and kept for the run. Also keeps the saveable objects whose state <see cref="InvokeSave"/> captures.
/// Main thread only.
/// </summary>
public static class SaveManager
{


    /// <summary>
    /// The run's state: the bound service, the saveables, the keys reported unreadable, and the open transaction (its
    /// depth, the service that groups its writes, none when the service cannot, what to run should it be undone, and
    /// what waits for its commit). A new engine host starts with none of it.
    /// </summary>
    private sealed class RunState
    {
        public IRawSaveService? InternalService;
        public readonly List<ISaveable> Saveables = new();
        public readonly HashSet<string> Reported = new();
        public int Depth;
        public ITransactionalSaveService? Group;
        public bool GroupOpen;
        public readonly List<Action> OnRollback = [];
        public readonly List<Action> AfterCommit = [];
    }

    private static RunState Run => RunScope.Current.Get<RunState>();

    /// <summary>
    /// The save service, taken from <see cref="SaveConfig"/> at the first use. A configuration that cannot be loaded
    /// or used binds the default service, with an error naming the file (see <see cref="SaveConfigReader"/>).
    /// </summary>
    public static IRawSaveService InternalService => Run.InternalService ??= Bind();

    /// <summary>The registered saveables, in registration order.</summary>
    public static IReadOnlyList<ISaveable> Saveables => Run.Saveables;

    public static void Save<T>(string key, T value) => Writer.Save(key, value);

    /// <summary>Calls <paramref name="producer"/> once and saves what it returns.</summary>
    public static void Save<T>(string key, Func<T> producer) => Writer.Save(key, producer());

    /// <summary>
    /// The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when none is. What is stored
    /// but cannot be read as T (a damaged record, an entry of another kind) is read as the default too, with one error
    /// per key and run that names the key: a damaged entry must not stop the game, and is replaced at its next save.
    /// A number its owner can use only within a range is read through the overloads that take a <see cref="StoredRange"/>.
    /// </summary>
    public static T Load<T>(string key, T defaultValue)
    {
        try
        {
            return InternalService.Load(key, defaultValue);
        }
        catch (Exception ex) when (ex is StoredValueException or JsonTextException or FormatException or InvalidCastException or OverflowException)
        {
            return Unreadable(key, defaultValue, ex is StoredValueException stored ? stored.Reason : ex.Message);
        }
    }

    /// <summary>
    /// A number stored as text in the current culture (the form the game keeps doubles in); the default when nothing
    /// is stored, and, with the error of <see cref="Load{T}"/>, when the text is no number.
    /// </summary>
    public static double LoadNumber(string key, double defaultValue)
    {
        var culture = CultureInfo.CurrentCulture;
        var text = Load(key, defaultValue.ToString(culture));
        if (double.TryParse(text, NumberStyles.Float, culture, out var number))
            return number;
        return Unreadable(key, defaultValue, $"it holds {Quoted.Text(text, '\'')}, which is no number");
    }

    /// <summary>
    /// A flag stored as the text "True" or "False" (the form the game keeps booleans in); the default when nothing is
    /// stored, and, with the error of <see cref="Load{T}"/>, when the text is no flag.
    /// </summary>
    public static bool LoadFlag(string key, bool defaultValue)
    {
        var text = Load(key, defaultValue ? "True" : "False");
        if (bool.TryParse(text, out var flag))
            return flag;
        return Unreadable(key, defaultValue, $"it holds {Describe(text)}, which is neither \"True\" nor \"False\"");
    }

    /// <summary>
    /// <see cref="Load{T}"/> within <paramref name="range"/>: a value outside it is read as the default (or, for a range
    /// that clamps, as the nearest bound) with the error of an unreadable value, naming the key and the value.
    /// </summary>
    public static int Load(string key, int defaultValue, StoredRange range) => InRange(key, Load(key, defaultValue), defaultValue, range);

    /// <inheritdoc cref="Load(string, int, StoredRange)"/>
    public static float Load(string key, float defaultValue, StoredRange range) => InRange(key, Load(key, defaultValue), defaultValue, range);

    /// <summary><see cref="LoadNumber(string, double)"/> within <paramref name="range"/>, as <see cref="Load(string, int, StoredRange)"/>.</summary>
    public static double LoadNumber(string key, double defaultValue, StoredRange range) =>
        InRange(key, LoadNumber(key, defaultValue), defaultValue, range);

    /// <summary>
    /// A record read through <see cref="Load{T}"/> and checked by <paramref name="problem"/> (what is wrong with it in
    /// words, or null when it can be used): one that cannot be used is read as the default with the error of an
    /// unreadable value.
    /// </summary>
    public static T Load<T>(string key, T defaultValue, Func<T, string?> problem) => Checked(key, Load(key, defaultValue), defaultValue, problem);

    /// <summary>The rule of <see cref="Load{T}(string, T, Func{T, string})"/> for a record read past the save service.</summary>
    public static T Checked<T>(string key, T value, T defaultValue, Func<T, string?> problem) =>
        problem(value) is { } reason ? Unreadable(key, defaultValue, reason) : value;

    /// <summary>
    /// The read rule for a value <paramref name="key"/> held that was read past the save service (the device store's
    /// own entries): inside <paramref name="range"/> it is kept, else it is read as the default or the nearest bound,
    /// with one error per key and run that names the key and the value.
    /// </summary>
    public static int InRange(string key, int value, int defaultValue, StoredRange range) =>
        range.Contains(value) ? value : (int)OutOfRange(key, value, defaultValue, range, isFloat: false);

    /// <inheritdoc cref="InRange(string, int, int, StoredRange)"/>
    public static float InRange(string key, float value, float defaultValue, StoredRange range) =>
        range.Contains(value) ? value : (float)OutOfRange(key, value, defaultValue, range, isFloat: true);

    /// <inheritdoc cref="InRange(string, int, int, StoredRange)"/>
    public static double InRange(string key, double value, double defaultValue, StoredRange range) =>
        range.Contains(value) ? value : OutOfRange(key, value, defaultValue, range, isFloat: false);

    private static double OutOfRange(string key, double value, double defaultValue, StoredRange range, bool isFloat)
    {
        var clamps = range.Clamps && double.IsFinite(value) && range.Min <= range.Max;
        var used = clamps ? Math.Clamp(value, range.Min, range.Max) : defaultValue;
        // The words are made once per key and run: a value out of range may be read every frame until it is saved again.
        if (FirstReport(key))
        {
            var quoted = isFloat ? ((float)value).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
            var shown = isFloat ? ((float)used).ToString(CultureInfo.InvariantCulture) : used.ToString(CultureInfo.InvariantCulture);
            LogUnreadable(key, $"it holds {quoted}, where a value {range.Describe()} is read", clamps ? "the nearest value in range" : "the default", shown);
        }
        return used;
    }

    private static T Unreadable<T>(string key, T defaultValue, string reason)
    {
        if (FirstReport(key))
            LogUnreadable(key, reason, "the default", Describe(defaultValue));
        return defaultValue;
    }

    private static void LogUnreadable(string key, string reason, string what, string used) =>
        Log.Error($"The stored value \"{key}\" cannot be read ({reason}); {what}, {used}, is used until it is saved again.");

    /// <summary>True the first time a key is reported in this run.</summary>
    private static bool FirstReport(string key)
    {
        return Run.Reported.Add(key);
    }

    private static string Describe<T>(T value) => value switch
    {
        null => "(none)",
        string s => "'" + s + "'",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public static bool HasKey(string key) => InternalService.HasKey(key);

    public static void DeleteKey(string key) => Writer.DeleteKey(key);

    public static void DeleteAll() => Writer.DeleteAll();

    /// <summary>The stored value as text, numbers in the current culture; always a string ("" when nothing is stored).</summary>
    public static object LoadRaw(string key) => Convert.ToString(InternalService.LoadRaw(key), CultureInfo.CurrentCulture) ?? "";

    public static void SaveRaw(string key, object value) => Writer.SaveRaw(key, value);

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

    /// <summary>
    /// True while a <see cref="Transaction"/> runs whose saves can be put back (the service groups writes): only then
    /// does a writer need to say, through <see cref="OnRollback"/>, how to follow a rollback.
    /// </summary>
    public static bool InTransaction => Run.Depth > 0 && Run.Group is not null;

    /// <summary>
    /// Runs <paramref name="body"/> as one transaction: every value it saves is committed together (the store's batch),
    /// so a kill leaves all of them or none. When the body throws, or a save in it fails, what it saved is put back,
    /// the actions given to <see cref="OnRollback"/> run, and the error goes on to the caller. A transaction inside
    /// another is part of it; one that fails puts back its own part only. A service that cannot group writes (the
    /// file service) runs the body as it is.
    /// </summary>
    public static void Transaction(Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Transaction(body, static b =>
        {
            b();
            return true;
        });
    }

    /// <summary>As <see cref="Transaction(Action)"/>, handing back what the body returns.</summary>
    public static TResult Transaction<TResult>(Func<TResult> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Transaction(body, static b => b());
    }

    /// <summary>As <see cref="Transaction(Action)"/>, with the body's state passed in, so a static body allocates nothing.</summary>
    public static void Transaction<TState>(TState state, Action<TState> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var mark = Enter();
        try
        {
            body(state);
        }
        catch
        {
            Undo(mark);
            throw;
        }
        Leave();
    }

    /// <summary>As <see cref="Transaction{TState}(TState, Action{TState})"/>, handing back what the body returns.</summary>
    public static TResult Transaction<TState, TResult>(TState state, Func<TState, TResult> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var mark = Enter();
        TResult result;
        try
        {
            result = body(state);
        }
        catch
        {
            Undo(mark);
            throw;
        }
        Leave();
        return result;
    }

    /// <summary>
    /// Inside a transaction: <paramref name="undo"/> runs, newest first, if the part of it that is running now is put
    /// back, after the stored values are (for what a writer holds besides the store: a cache, a change told to
    /// listeners). Outside one it is dropped.
    /// </summary>
    public static void OnRollback(Action undo)
    {
        ArgumentNullException.ThrowIfNull(undo);
        if (InTransaction)
            Run.OnRollback.Add(undo);
    }

    /// <summary>
    /// Runs <paramref name="action"/> once the open transaction is committed (at once outside one; never when it is
    /// put back): what follows from stored values, such as loading the level they name, is not part of storing them.
    /// </summary>
    public static void AfterCommit(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Run.Depth == 0)
            action();
        else
            Run.AfterCommit.Add(action);
    }

    private readonly record struct Mark(int Writes, int Undos, int Later);

    /// <summary>The service, with the transaction's group opened at its first write (one that writes nothing takes no lock).</summary>
    private static IRawSaveService Writer
    {
        get
        {
            var service = InternalService;
            if (Run.Group is not null && !Run.GroupOpen)
            {
                Run.Group.BeginGroup();
                Run.GroupOpen = true;
            }
            return service;
        }
    }

    private static Mark Enter()
    {
        // Without a running game nothing can be stored, so there is nothing to group.
        if (Run.Depth == 0)
            Run.Group = EngineHost.CurrentOrNull is null ? null : InternalService as ITransactionalSaveService;
        Run.Depth++;
        return new Mark(Run.GroupOpen ? Run.Group?.GroupMark ?? 0 : 0, Run.OnRollback.Count, Run.AfterCommit.Count);
    }

    private static void Leave()
    {
        if (Run.Depth > 1)
        {
            Run.Depth--;
            return;
        }
        var group = Run.GroupOpen ? Run.Group : null;
        Run.Depth = 0;
        Run.Group = null;
        Run.GroupOpen = false;
        try
        {
            group?.CommitGroup();
        }
        catch
        {
            // The commit failed and the service put its values back: the rest of the run's state follows them.
            RunUndos(0);
            Run.AfterCommit.Clear();
            throw;
        }
        Run.OnRollback.Clear();
        RunAfterCommit();
    }

    private static void Undo(Mark mark)
    {
        try
        {
            if (Run.GroupOpen && Run.Depth == 1)
                Run.Group?.RollbackGroup();
            else if (Run.GroupOpen)
                Run.Group?.UndoTo(mark.Writes);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            if (--Run.Depth == 0)
            {
                Run.Group = null;
                Run.GroupOpen = false;
            }
            Run.AfterCommit.RemoveRange(mark.Later, Run.AfterCommit.Count - mark.Later);
            RunUndos(mark.Undos);
        }
    }

    private static void RunUndos(int from)
    {
        for (var i = Run.OnRollback.Count - 1; i >= from; i--)
        {
            var undo = Run.OnRollback[i];
            Run.OnRollback.RemoveAt(i);
            try
            {
                undo();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static void RunAfterCommit()
    {
        if (Run.AfterCommit.Count == 0)
            return;
        var actions = Run.AfterCommit.ToArray();
        Run.AfterCommit.Clear();
        foreach (var action in actions)
            action();
    }

    private static IRawSaveService Bind() => SaveConfigReader.Current.Backend;
}
