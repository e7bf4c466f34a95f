/*
 * Checks how static methods marked with EngineStartup are found and when they run. One test
 * compares StartupHooks.Find with a plain reflection scan of the same assemblies. The other starts
 * a host with this assembly listed and reads the order of calls from HookFixture.Calls, which the
 * hooks and the scene both write to.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Brelt.Engine.SceneManagement;

namespace Brelt.Engine.Tests.Core;

public sealed class StartupHookTests
{
    [Fact]
    public void TheHooksFoundInMetadata_AreTheStaticMarkedMethods_InDeclarationOrder_AsAScanOfEveryTypeFindsThem()
    {
        // The two results are compared as ordered lists, so both must walk the assemblies in this
        // order.
        Assembly[] assemblies = [typeof(StartupHookTests).Assembly, typeof(EngineHost).Assembly];

        var found = StartupHooks.Find(assemblies).Select(static h => $"{h.Method.DeclaringType!.FullName}.{h.Method.Name}:{h.Stage}").ToList();

        var scanned = new List<string>();
        // The slow scan is the reference. It takes public and non-public static methods, since a
        // hook may be private, and leaves out instance methods.
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (method.GetCustomAttribute<EngineStartupAttribute>() is { } attr)
                        scanned.Add($"{type.FullName}.{method.Name}:{attr.Stage}");
        Assert.Equal(scanned, found);
        // Two empty lists would also be equal, so one known hook is asked for by name.
        Assert.Contains($"{typeof(HookFixture).FullName}.{nameof(HookFixture.Late)}:{StartupStage.AfterFirstScene}", found);
        Assert.DoesNotContain(found, static f => f.Contains(nameof(HookFixture.Instance.NotStatic)));
    }

    [Fact]
    public void EachStage_RunsItsHooksInOrder_AroundTheFirstScene_AndAHookWithParametersIsAnError()
    {
        // The list is static, so it is emptied before the hooks run.
        HookFixture.Calls.Clear();
        using var log = Log.Capture();
        using var host = new HeadlessHost(TestHosts.Frame, new EngineOptions { StartupAssemblies = [typeof(HookFixture).Assembly] });
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("First", static _ => HookFixture.Calls.Add("scene")));

        host.Engine.Start("First");

        // The two early hooks keep their declaration order although Late is declared between them.
        // The hook with a parameter adds no entry and is reported as an error instead.
        Assert.Equal(["early", "early again", "scene", "late"], HookFixture.Calls);
        Assert.Contains(log.Errors, static e => e.Message == $"Start-up hook {nameof(HookFixture)}.{nameof(HookFixture.WithParameter)} must take no parameters.");
    }
}

/// <summary>
/// Hooks for both stages with mixed visibility, plus two marked methods that must not run: one
/// takes a parameter and one is an instance method.
/// </summary>
internal static class HookFixture
{
    public static readonly List<string> Calls = new();

    [EngineStartup(StartupStage.BeforeFirstScene)]
    public static void Early() => Calls.Add("early");

    [EngineStartup(StartupStage.AfterFirstScene)]
    internal static void Late() => Calls.Add("late");

    [EngineStartup(StartupStage.BeforeFirstScene)]
    private static void EarlyAgain() => Calls.Add("early again");

    /// <summary>
    /// It is static and marked, so the search does find it; it is refused only when its stage runs.
    /// </summary>
    [EngineStartup(StartupStage.AfterFirstScene)]
    public static void WithParameter(int n) => Calls.Add($"with {n}");

    public sealed class Instance
    {
        [SuppressMessage("Performance", "CA1822", Justification = "An instance method on purpose: start-up hooks must refuse it.")]
        [EngineStartup(StartupStage.BeforeFirstScene)]
        public void NotStatic() => Calls.Add("instance");
    }
}
