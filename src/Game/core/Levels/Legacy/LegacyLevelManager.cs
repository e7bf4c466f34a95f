using Brelt.Engine;
using Core.Loading.Operations;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Main.Levels.Generators;
using Quillmoor.Meta.Runtime.Analytics;
using Quillmoor.Modules.Saving.Runtime;

namespace Main.Levels;

/// <summary>
/// The older level manager, a component of the game scene with its own generators. It keeps two stored counters:
/// "LevelIndex", the level data to play (tutorials first, wrapping to the first main level like the level manager's
/// index), and "RealLevelIndex", the number of levels passed, which never wraps and is the player's level number.
/// While enabled it reports the stored index to the variable tracker as "Level Passed".
/// </summary>
public sealed class LegacyLevelManager : Behaviour
{
    public const string PASSED_LEVELS_KEY = "Level Passed";

    public const string LevelIndexKey = "LevelIndex";

    public const string RealLevelIndexKey = "RealLevelIndex";

    private static LegacyLevelManager? _instance;

    public List<LevelGeneratorBase> Generators = new();

    /// <summary>Raised without arguments at the end of each <see cref="Generate"/>.</summary>
    public static event Action? LevelLoaded;

    /// <summary>Raised with the new stored index by every assignment of <see cref="LevelIndex"/>.</summary>
    public static ValueNotification<int> LevelIndexChanged { get; } = new();

    /// <summary>The level last generated, in the never-wrapping numbering.</summary>
    public static int CurrentLevelIndex
    {
        get => Run.CurrentLevelIndex;
        set => Run.CurrentLevelIndex = value;
    }

    /// <summary>The data of the level last generated; empty until the first generation.</summary>
    public static LevelDataBase? CurrentLevelData => Run.CurrentLevelData;

    /// <summary>
    /// The stored index of the level data to play; read once, then cached. Writing stores it. A stored index outside
    /// the levels is read as the nearest level, as the level manager reads its own.
    /// </summary>
    public static int LevelIndex
    {
        get => Run.LevelIndex ??= SaveManager.Load(LevelIndexKey, 0, StoredRange.ClampedTo(0, Quillmoor.Core.Runtime.Levels.LevelManager.LevelCount() - 1));
        set
        {
            Run.LevelIndex = value;
            try
            {
                LevelIndexChanged.Raise(value);
            }
            finally
            {
                SaveManager.Save(LevelIndexKey, value);
            }
        }
    }

    /// <summary>The number of levels passed ("RealLevelIndex"); not cached. A negative count is read as 0, one that could not grow as the largest that can.</summary>
    public static int LastOpenedLevelIndex
    {
        get => SaveManager.Load(RealLevelIndexKey, 0, StoredRange.ClampedTo(0, int.MaxValue - 1));
        set => SaveManager.Save(RealLevelIndexKey, value);
    }

    public static LevelsConfig Config => LevelsConfig.Instance;

    public static LevelDataBase LastLevelData => Data(LevelIndex);

    public static LevelDataBase PreviewLevelData(int index) => Data(index - 1);

    public static LevelDataBase NextLevelData(int index) => Data(index + 1);

    public static void Restart()
    {
        CurrentLevelIndex = LastOpenedLevelIndex;
        Generate(LastLevelData);
    }

    /// <summary>Counts one more level passed and moves the stored index on, to the first main level after the last.</summary>
    public static void UnlockNextLevel()
    {
        LevelIndex += 1;
        LastOpenedLevelIndex += 1;
        if (LevelIndex - Config.Tutorial.Count >= Config.Main.Count)
            LevelIndex = Config.Tutorial.Count;
    }

    public static void NextLevel()
    {
        if (CurrentLevelIndex != LastOpenedLevelIndex)
        {
            LoadNextLevel();
            return;
        }
        UnlockNextLevel();
        Restart();
    }

    public static void LoadNextLevel()
    {
        var data = NextLevelData(CurrentLevelIndex);
        CurrentLevelIndex += 1;
        Generate(data);
    }

    public static void LoadPreviewLevel()
    {
        var data = PreviewLevelData(CurrentLevelIndex);
        CurrentLevelIndex -= 1;
        Generate(data);
    }

    public static bool IsTutorialLevelIndex(int index) =>
        index >= 0 && index < Config.Tutorial.Count && ReferenceEquals(CurrentLevelData, Config.Tutorial[index]);

    /// <summary>
    /// Cleans up every generator of the scene's manager (not before the first generation of the run), then has each
    /// generate <paramref name="level"/>, in list order. The operations they return run one after another in one
    /// routine on the manager, so the level is built over the next frames; <see cref="LevelLoaded"/> is raised at once.
    /// </summary>
    /// <exception cref="MissingObjectException">No manager in the scene.</exception>
    public static void Generate(LevelDataBase level)
    {
        if (!EngineObject.Exists(_instance))
            throw new MissingObjectException("There is no legacy level manager in the scene to generate the level.");
        var manager = _instance!;
        var operations = new List<ILevelLoadAsyncOperation>();
        if (!Run.IsFirstInit)
            foreach (var generator in manager.Generators)
                operations.Add(generator.CleanUp());
        foreach (var generator in manager.Generators)
            operations.Add(generator.Generate(level));
        manager.StartRoutine(new OperationExecutor().Execute(operations));
        LevelLoaded?.Invoke();
        Run.CurrentLevelData = level;
        Run.IsFirstInit = false;
    }

    protected override void OnCreate() => _instance = this;

    protected override void OnEnable() => VariableTracker.StartTrack(PASSED_LEVELS_KEY, LevelIndex, LevelIndexChanged);

    protected override void OnDisable() => VariableTracker.EndTrack(PASSED_LEVELS_KEY);

    /// <summary>The level at index i: a tutorial, or a main level with the main list wrapping around.</summary>
    /// <exception cref="ArithmeticException">The index is negative.</exception>
    private static LevelDataBase Data(int i) => Quillmoor.Core.Runtime.Levels.LevelManager.GetLevelData(i);

    /// <summary>The cached index, the current level and the first-generation flag belong to the running game (see the level manager).</summary>
    private sealed class RunState
    {
        public int? LevelIndex;
        public int CurrentLevelIndex;
        public LevelDataBase? CurrentLevelData;
        public bool IsFirstInit = true;
    }

    private static RunState Run => RunScope.Current.Get<RunState>();
}
