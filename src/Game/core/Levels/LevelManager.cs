using System.Collections;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Core.Loading;
using Core.Loading.Operations;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Main.Levels.Generators;
using Quillmoor.Core.Runtime.Game;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Core.Runtime.Levels;

/// <summary>
/// Which level is current, and the player's progress through the levels of <see cref="LevelsConfig"/>: the stored
/// index runs through the tutorials once, then through the main levels again and again. A level is loaded by
/// handing its data to the game scene's level generator behind the splash screen. Main thread only.
/// </summary>
public static class LevelManager
{
    public const string LevelIndexSaveKey = "LevelIndexSaveKey";

    /// <summary>The save key of the largest index ever asked for through <see cref="ClampLevelIndex"/>.</summary>
    public const string LastOpenedLevelIndexKey = "LastOpenedLevelIndex";

    /// <summary>The message of a load asked for while another runs.</summary>
    public const string StillLoadingMessage = "level still loading";

    public const string NoGeneratorMessage = "no one level generators on scene";

    public const string SeveralGeneratorsMessage = "only one level generator using, other was ignored";


    /// <summary>Raised with the new index by every assignment of <see cref="LevelIndex"/>.</summary>
    public static event Action<int>? LevelIndexChanged;

    /// <summary>
    /// Raised once when a load begins, before the splash covers the view and the previous level is removed:
    /// whatever belongs to the level on screen (a popup opened over it) goes with it.
    /// </summary>
    public static event Action? LevelBeginLoad;

    /// <summary>Raised once when a load has completed: the level exists, its extras are applied.</summary>
    public static event Action? LevelLoaded;

    /// <summary>A load is in progress; a failed load ends it too, so the next load can start.</summary>
    public static bool IsLoading => Run.IsLoading;

    /// <summary>A level has been built in this run and no other load is in progress: the level can be started.</summary>
    public static bool IsLevelReady => Run.HasLevel && !Run.IsLoading;

    /// <summary>
    /// The current level index, tutorials first; read from the store once, then cached. Writing stores it. A stored
    /// index outside the levels is read as the nearest level (below the first: the first; past the last: the last),
    /// with an error naming the key: no index the game ever stores lies there, and a negative one could build no level.
    /// </summary>
    public static int LevelIndex
    {
        get => Run.LevelIndex ??= SaveManager.Load(LevelIndexSaveKey, 0, StoredRange.ClampedTo(0, LevelCount() - 1));
        set
        {
            Run.LevelIndex = value;
            SaveManager.OnRollback(ForgetIndex);
            // A failing listener must not keep the new index from being stored.
            try
            {
                LevelIndexChanged?.Invoke(value);
            }
            finally
            {
                SaveManager.Save(LevelIndexSaveKey, value);
            }
        }
    }

    // A Continue put back restores the stored index: the cache follows it, and so do the listeners.
    private static readonly Action ForgetIndex = static () =>
    {
        Run.LevelIndex = null;
        LevelIndexChanged?.Invoke(LevelIndex);
    };

    /// <summary>The largest index ever asked for (it may be one past the last level, and is clamped there when read); not cached.</summary>
    public static int LastOpenedLevelIndex
    {
        get => SaveManager.Load(LastOpenedLevelIndexKey, 0, StoredRange.ClampedTo(0, LevelCount()));
        set => SaveManager.Save(LastOpenedLevelIndexKey, value);
    }

    public static bool IsTutorialLevel => LevelIndex < Config.Tutorial.Count;

    /// <summary>The current level is the last main level: moving on from it starts the main list again.</summary>
    public static bool IsLastLevel => LevelIndex == LevelCount() - 1;

    private static LevelsConfig Config => LevelsConfig.Instance;

    public static void RestartLevel() => LoadLevel(LevelIndex);

    /// <summary>Moves the stored index on to the next level (after the last main level, to the first main level); loads nothing.</summary>
    public static void UnlockNextLevel() => LevelIndex = ClampLevelIndex(LevelIndex + 1);

    public static void LoadNextLevel()
    {
        UnlockNextLevel();
        LoadLevel(LevelIndex);
    }

    public static void LoadPreviousLevel()
    {
        LevelIndex = ClampLevelIndex(LevelIndex - 1);
        LoadLevel(LevelIndex);
    }

    /// <summary>
    /// <paramref name="levelIndex"/> made a valid index: at least 0, and the first main level in place of anything past
    /// the last one (tutorials are never replayed). Stores the largest index ever asked for as <see cref="LastOpenedLevelIndex"/>.
    /// </summary>
    public static int ClampLevelIndex(int levelIndex)
    {
        if (levelIndex < 0)
            levelIndex = 0;
        LastOpenedLevelIndex = Math.Max(LastOpenedLevelIndex, levelIndex);
        var (tutorials, mains) = Counts();
        return levelIndex - tutorials < mains ? levelIndex : tutorials;
    }

    /// <summary>The level at <paramref name="levelIndex"/>: a tutorial, or a main level, the main list wrapping around.</summary>
    /// <exception cref="ArithmeticException">The index is negative.</exception>
    /// <exception cref="InvalidOperationException">The configuration has no main level, or the entry is empty; the message names it.</exception>
    public static LevelDataBase GetLevelData(int levelIndex)
    {
        if (levelIndex < 0)
            throw new ArithmeticException($"There is no level at index {levelIndex}: level indices start at 0.");
        var config = Config;
        var (tutorials, mains) = Counts();
        // Integers wrap exactly where the float form would drift (beyond 2^24) and past the list's end.
        var (list, field, i) = levelIndex < tutorials
            ? (config.Tutorial, nameof(LevelsConfig.Tutorial), levelIndex)
            : (config.Main, nameof(LevelsConfig.Main), (levelIndex - tutorials) % mains);
        return list[i] ?? throw new InvalidOperationException($"{ConfigFile}: field '{field}[{i}]' holds no level data.");
    }

    /// <summary>
    /// Loads the level at <paramref name="levelIndex"/> behind the splash screen: the generator first removes the level
    /// it built before (not on the first load of a run), then builds the new one; <see cref="LevelLoaded"/> follows.
    /// </summary>
    /// <exception cref="InvalidOperationException">A load is in progress ("level still loading"); it goes on.</exception>
    /// <exception cref="MissingObjectException">No enabled level generator, or no project context with a splash screen.</exception>
    public static void LoadLevel(int levelIndex)
    {
        if (Run.IsLoading)
            throw new InvalidOperationException(StillLoadingMessage);
        var data = GetLevelData(levelIndex);
        var generator = FirstGenerator();
        var context = ProjectContext.Instance;
        var splash = EngineObject.Exists(context) ? context!.SplashScreen : null;
        if (!EngineObject.Exists(splash))
            throw new MissingObjectException("There is no project context with a splash screen to load the level behind.");
        Run.IsLoading = true;
        try
        {
            LevelBeginLoad?.Invoke();
        }
        finally
        {
            // A failing listener must not leave the load half begun: it runs, and the error goes to the caller.
            Execute(splash!, generator, data, levelIndex);
        }
    }

    private static void Execute(SplashScreen splash, LevelGeneratorBase generator, LevelDataBase data, int levelIndex)
    {
        var operation = new LevelLoadAsyncOperation(
            new FailureAwareRoutine(Loading(generator, data), ex => Failed(ex, levelIndex, data)),
            static () =>
            {
                Run.IsLoading = false;
                Run.HasLevel = true;
                LevelLoaded?.Invoke();
            });
        // A level that cannot be built leaves the player the choice of trying it again or going on past it.
        splash.Execute([operation], retry: () => LoadLevel(levelIndex), skip: () =>
        {
            LevelIndex = ClampLevelIndex(levelIndex + 1);
            LoadLevel(LevelIndex);
        });
    }

    private static IEnumerator Loading(LevelGeneratorBase generator, LevelDataBase data)
    {
        if (Run.IsNeedCleanup)
            yield return generator.CleanUp().Invoke();
        Run.IsNeedCleanup = true;
        yield return generator.Generate(data).Invoke();
    }

    private static LevelLoadException Failed(Exception error, int levelIndex, LevelDataBase data)
    {
        // Left set, the flag would refuse every later load: the game could never leave the broken level.
        Run.IsLoading = false;
        return new LevelLoadException($"Level {levelIndex} ({data.Name}) could not be loaded: {error.Message}", error);
    }

    private static LevelGeneratorBase FirstGenerator()
    {
        LevelGeneratorBase? first = null;
        var others = 0;
        foreach (var generator in LevelGeneratorBase.Active)
        {
            if (!EngineObject.Exists(generator))
                continue;
            if (first is null)
                first = generator;
            else
                others++;
        }
        if (first is null)
            throw new MissingObjectException(NoGeneratorMessage);
        if (others > 0)
            Log.Warning(SeveralGeneratorsMessage);
        return first;
    }

    private static (int Tutorials, int Mains) Counts()
    {
        var config = Config;
        if (config.Main.Count == 0)
            throw new InvalidOperationException($"{ConfigFile}: field 'Main' holds no level; the game needs at least one main level.");
        return (config.Tutorial.Count, config.Main.Count);
    }

    /// <summary>The number of levels, tutorials and main levels together.</summary>
    internal static int LevelCount()
    {
        var (tutorials, mains) = Counts();
        return tutorials + mains;
    }

    private static string ConfigFile => ResourceStore.FileName(Config.AssetPath);

    /// <summary>
    /// The cached index, the clean-up flag and the loading flag belong to the running game: a new engine host (a
    /// test's, a tool's) starts with none of them, as a new run of the application would.
    /// </summary>
    private sealed class RunState
    {
        public int? LevelIndex;
        public bool IsNeedCleanup;
        public bool IsLoading;
        public bool HasLevel;
    }

    private static RunState Run => RunScope.Current.Get<RunState>();
}
