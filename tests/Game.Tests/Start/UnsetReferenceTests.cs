/*
 * Checks that start components with an unset reference fail with an error naming the component,
 * its object, the field and the scene to fix. The table drives components directly and expects the
 * exception at the call; the entry point is left to run by itself, so its error is read from the
 * log. Both tests use a small scene made in code in place of the shipped ones.
 */
using Brelt.Engine;
using Brelt.Engine.SceneManagement;
using Quillmoor.Core.Runtime.Game;

namespace Brelt.Game.Tests.Start;

/// <summary>A component of the start whose scene left one of its references unset stops there, with an error that says what to set.</summary>
public sealed class UnsetReferenceTests
{
    /// <summary>
    /// A row holds the component's name as the message words it, the call that needs the reference,
    /// the missing field and the scene named. GameLogic is reached through SetPause, the others
    /// through Init.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string, string> Unset => new()
    {
        { "project context", o => o.AddComponent<ProjectContext>().Init(), "LoadingScreen", "entry scene" },
        { "game context", o => o.AddComponent<GameContext>().Init(), "EarnedCurrency", "game scene" },
        { "game entry point", o => o.AddComponent<GameEnterPoint>().Init(), "_gameContext", "game scene" },
        { "game logic", o => o.AddComponent<GameLogic>().SetPause(), "States", "scene" },
    };

    [Theory]
    [MemberData(nameof(Unset))]
    public void AnUnsetReference_IsTheMissingObjectError_NamingTheComponentItsObjectTheFieldAndTheScene(
        string what, Action<SceneObject> use, string field, string scene)
    {
        using var host = new HeadlessHost(1f / 60f);
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Probe", _ => { }));
        host.Engine.Start("Probe");

        var error = Assert.Throws<MissingObjectException>(() => use(new SceneObject("Holder")));

        // The last row, for example, gives: The game logic on 'Holder' has no States: set it in
        // the scene.
        Assert.Equal($"The {what} on 'Holder' has no {field}: set it in the {scene}.", error.Message);
    }

    [Fact]
    public void AnEntryPointWithoutItsProjectContext_LogsTheErrorOnItsFirstFrame_AndLoadsNothing()
    {
        using var host = new HeadlessHost(1f / 60f);
        host.Engine.Scenes.AddToBuild(new CodeSceneSource("Probe", static s => SceneObject.CreateIn(s, "Entry").AddComponent<ProjectEnterPoint>()));
        using var log = Log.Capture();

        host.Engine.Start("Probe");
        host.RunFrames(3);

        // Three frames ran but there is a single error, so the entry point does not try again on
        // later frames.
        Assert.Contains("The entry point on 'Entry' has no _projectContext: set it in the entry scene.", Assert.Single(log.Errors).Message);
        Assert.Equal(["Probe"], host.Engine.Scenes.Loaded.Select(static s => s.Name));
    }
}
