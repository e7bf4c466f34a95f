using Brelt.App;
using Brelt.Engine;
using EventSystem.Runtime.Core.Disposal;
using EventSystem.Runtime.Core.Managers;
using Quillmoor.Misc.VirtualCameras;

namespace Brelt.Game.Tests.Levels;

/// <summary>The shipped levels shake the camera where a player feels a hit: a bite, a blow, a shot, a swatted fly.</summary>
public sealed class LevelShakeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brelt-shake-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("FirstBite", "win", 1)] // the chomp
    [InlineData("TwoAtOnce", "win", 1)] // both in one bite
    [InlineData("Runner", "win", 1)]
    [InlineData("QuickDraw", "win", 1)] // the shot
    [InlineData("ThreeInARow", "win", 3)] // a chomp for each
    [InlineData("ThreeInARow", "lose", 1)]
    [InlineData("LinedUp", "win", 1)] // one shot for both
    [InlineData("FirstSlipper", "lose", 1)] // the dog's bite
    [InlineData("Snap", "lose", 1)]
    [InlineData("DinnerGuest", "lose", 1)]
    [InlineData("Duel", "win", 1)] // the blow that fells the swordsman
    [InlineData("Shield", "win", 1)]
    [InlineData("TwoSwordsmen", "win", 2)] // one blow for each swordsman
    [InlineData("Buzz", "win", 1)] // the swatted fly
    [InlineData("Dodger", "win", 1)]
    [InlineData("DinnerGuest", "win", 1)]
    [InlineData("FirstSlipper", "win", 0)]
    [InlineData("Reach", "win", 0)]
    public void APlayOfTheLevel_AsksForTheShakesOfItsHits(string level, string outcome, int shakes)
    {
        var disposal = new EventDisposal();
        var asked = 0;
        EventManager.Add(CameraEM.StartShake, () => asked++).AddTo(disposal);
        try
        {
            var exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", "--autoplay", outcome, "--data-dir", _dir], new StringWriter(), new StringWriter());
            Assert.Equal(0, exit);
        }
        finally
        {
            disposal.Dispose();
        }
        Assert.Equal(shakes, asked);
    }

    [Fact]
    public void LevelAfterLevel_EachShakeIsTakenByTheCameraOfTheLevelInPlay()
    {
        var disposal = new EventDisposal();
        var taken = new List<string>();
        EventManager.Add(CameraEM.StartShake, () =>
        {
            var manager = CameraManager.Instance;
            var camera = Exists(manager) ? manager!.GetActiveCamera() : null;
            if (Exists(camera) && camera!.GetComponent<CameraShaker>() is not null && Exists(camera.Transform.Root))
                taken.Add(camera.Transform.Root.SceneObject.Name);
        }).AddTo(disposal);
        try
        {
            // Six levels of the list from the first fly that dodges, each built after the last is cleaned up: the lever
            // and the lamp-lit dog are won without a hit, the swatter, the blow, the bite and the shot with one each.
            var exit = Launcher.Run(["--headless", "--autoplay", "win", "--start-now", "--level", ShippedLevels.ListIndexOf("Dodger").ToString(System.Globalization.CultureInfo.InvariantCulture), "--levels", "6", "--data-dir", _dir], new StringWriter(), new StringWriter());
            Assert.Equal(0, exit);
        }
        finally
        {
            disposal.Dispose();
        }
        Assert.Equal(4, taken.Count);
        Assert.Equal(4, taken.Distinct().Count());
    }

    private static bool Exists(EngineObject? o) => EngineObject.Exists(o);
}
