using System.Reflection;
using Brelt.Engine;
using Brelt.Engine.Assets;
using Brelt.Engine.Rendering;
using Brelt.Engine.Storage;
using Brelt.Game.Tests.Saving;
using Core.UI.StickyFactor;
using Main.Levels;
using Quillmoor.Core.Runtime.Levels;
using Quillmoor.Meta.Runtime.Analytics;
using Quillmoor.Modules.Saving.Runtime;
using Quillmoor.Modules.Saving.Runtime.Interfaces;
using Quillmoor.Modules.Vibration.Runtime;

namespace Brelt.Game.Tests.Core;

/// <summary>
/// What the game keeps for a run lives in the run scope of its engine host: a second host in the same process
/// starts as the first did, and no type keeps a host of its own to compare the current one with.
/// </summary>
public sealed class RunScopeTests
{
    // Each row: what a run changes, and how a run sees it. A host that was changed and disposed must leave the next
    // host seeing what a host that was never changed sees.
    public static TheoryData<string> Rows => new(Cases.Keys);

    private static readonly string[] Assemblies = ["Brelt.Engine", "Brelt.Engine.Desktop", "Brelt.Game", "Brelt"];

    private static readonly Dictionary<string, (Action Change, Func<string> Observe)> Cases = new()
    {
        ["level manager"] = (
            static () => LevelManager.LevelIndex = 2,
            static () => $"index {LevelManager.LevelIndex}, loading {LevelManager.IsLoading}, ready {LevelManager.IsLevelReady}"),
        ["legacy level manager"] = (
            static () =>
            {
                LegacyLevelManager.LevelIndex = 3;
                LegacyLevelManager.CurrentLevelIndex = 7;
            },
            static () => $"index {LegacyLevelManager.LevelIndex}, current {LegacyLevelManager.CurrentLevelIndex}, data {LegacyLevelManager.CurrentLevelData?.Name ?? "none"}"),
        ["variable tracker"] = (
            static () =>
            {
                VariableTracker.UpdateValue("run.k", 5);
                VariableTracker.IsAutoSave = false;
            },
            static () => $"known {VariableTracker.Datas.Count}, auto save {VariableTracker.IsAutoSave}"),
        ["save manager"] = (
            static () => SaveManager.Register(new CapturingSaveable()),
            static () => $"saveables {SaveManager.Saveables.Count}, service {SaveManager.InternalService.GetType().Name}"),
        ["group of writes left open"] = (
            static () => ((ITransactionalSaveService)SaveManager.InternalService).BeginGroup(),
            static () =>
            {
                SaveManager.Save("run.grouped", 1);
                return $"entries in this host's store {EngineHost.Current.Preferences.Count}";
            }
        ),
        ["vibration manager"] = (
            static () => NoVibration(),
            static () => $"errors {NoVibration()}"),
        ["daily reward"] = (
            static () => StickyFactorPopup.CanEarn = false,
            static () => $"can earn {StickyFactorPopup.CanEarn}, timer {StickyFactorPopup.Timer is not null}"),
        ["configuration cache"] = (
            static () => VibrationConfig.Instance.Service = null,
            static () => $"service {VibrationConfig.Instance.Service?.GetType().Name ?? "none"}"),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ASecondHost_StartsClean_AfterTheFirstChangedTheRun(string row)
    {
        var (change, observe) = Cases[row];
        string pristine;
        using (Host())
            pristine = observe();
        using (Host())
            change();

        using (Host())
            Assert.Equal(pristine, observe());
    }

    [Fact]
    public void NoTypeKeepsAHostOrItsStores_ToCompareTheCurrentOneWith()
    {
        // The engine host's pointer to the running host, and the scope kept while none runs, are the ones allowed; so is
        // a table keyed weakly by the store itself, as each store has its own entry and it goes with the store.
        FieldInfo?[] allowed = [
            typeof(EngineHost).GetField("_current", BindingFlags.NonPublic | BindingFlags.Static),
            typeof(RunScope).GetField("Detached", BindingFlags.NonPublic | BindingFlags.Static),
            typeof(AntiAliasingSetting).GetField("Reported", BindingFlags.NonPublic | BindingFlags.Static),
        ];
        // A host, its stores or scope, and in a static field also one of its systems (found once and kept for the next
        // lookup), held directly or in a task, an array or a collection. A delegate only names the type it passes.
        var held = new[] { typeof(EngineHost), typeof(ResourceStore), typeof(IPreferenceStore), typeof(RunScope) };
        bool Holds(Type type, bool isStatic) =>
            !typeof(Delegate).IsAssignableFrom(type)
            && (held.Any(h => h.IsAssignableFrom(type))
                || (isStatic && typeof(EngineSystem).IsAssignableFrom(type))
                || (type.HasElementType && Holds(type.GetElementType()!, isStatic))
                || (type.IsGenericType && type.GetGenericArguments().Any(a => Holds(a, isStatic))));
        var assemblies = Assemblies.Select(Assembly.Load);

        var found = (
            from assembly in assemblies
            from type in assembly.GetTypes()
            from field in type.GetFields(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            where Holds(field.FieldType, field.IsStatic) && !allowed.Contains(field)
            // An instance may hold its host when the host made it for itself, as the state a run scope keeps (a
            // RunState) is; the game's other objects and every asset (assets outlive hosts) are not such parts.
            where field.IsStatic
                || (type.Assembly == typeof(SaveManager).Assembly && type.Name != "RunState")
                || typeof(EngineObject).IsAssignableFrom(type)
            select $"{type.FullName}.{field.Name}").ToList();

        Assert.True(found.Count == 0, "Kept apart from the run scope: " + string.Join(", ", found));
    }

    private static HeadlessHost Host() => new(1f / 60f, new EngineOptions { Preferences = new MemoryPreferenceStore() });

    // Calls for feedback with no service named, and counts the errors that says so.
    private static int NoVibration()
    {
        VibrationConfig.Instance.Service = null;
        using var log = Log.Capture();
        VibrationManager.VibrateLight();
        VibrationManager.VibrateHard();
        return log.Errors.Count();
    }
}
