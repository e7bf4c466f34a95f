using Brelt.App;
using Quillmoor.Modules.Sound.Runtime.Core;

namespace Brelt.Game.Tests.Audio;

/// <summary>
/// The shipped levels played headless from their solutions, as `--level-template NAME --start-now --autoplay` plays
/// them: every action a player makes or meets is heard, each with its own cue, at the moment it happens.
/// </summary>
public sealed class LevelCueTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brelt-cues-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A winning play holds on until the level is won, so its release (the let-go cue) comes after the end of play,
    // when the world no longer slows down; a losing play lets go in the middle of it.
    [Theory]
    [InlineData("Reach", "win", "Grab Coin Win")]
    [InlineData("FirstBite", "win", "Grab Bite Coin Win")]
    [InlineData("FirstBite", "lose", "Grab LetGo Lose")]
    [InlineData("FirstSlipper", "win", "Grab SlipperTaken Coin Win")]
    [InlineData("FirstSlipper", "lose", "Grab Hit Lose")]
    [InlineData("QuickDraw", "win", "Grab Shot Coin Win")]
    [InlineData("Buzz", "win", "Grab Swat Coin Win")]
    [InlineData("Duel", "win", "Grab Hit Coin Win")]
    [InlineData("Stretch", "lose", "Grab Hit Lose")]
    public void APlayOfTheLevel_PlaysTheCueOfEachActionInIt(string level, string outcome, string cues)
    {
        var played = new List<string>();
        Action<string> record = played.Add;
        SoundPlayer.FxPlayed += record;
        try
        {
            var exit = Launcher.Run(["--headless", "--level-template", level, "--start-now", "--autoplay", outcome, "--data-dir", _dir], new StringWriter(), new StringWriter());
            Assert.Equal(0, exit);
        }
        finally
        {
            SoundPlayer.FxPlayed -= record;
        }
        Assert.Equal(cues, string.Join(" ", played.Distinct()));
    }
}
