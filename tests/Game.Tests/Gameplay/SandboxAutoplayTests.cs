/*
 * Runs the sandbox level headless with its winning autoplay and checks both the outcome and its
 * repeatability. Play steps a fresh SandboxWorld until the session has ended and the autoplay is
 * done, then packs the report, errors, hand positions and one hash per frame into a Run. The two
 * tests only assert on that record. Because HashJoints works on exact bits, two runs match only
 * when the simulation is deterministic.
 */
using System.Numerics;
using Brelt.Engine;

namespace Brelt.Game.Tests.Gameplay;

public sealed class SandboxAutoplayTests
{
    [Fact]
    public void TheSolutionWinsTheSandbox_ThroughThePointerInput()
    {
        var run = Play();

        Assert.True(run.Won);
        Assert.Equal(["StartGame", "OnWin"], run.Events);
        Assert.Empty(run.Errors);
        // The hand was dragged from its rest pose into the zone.
        Assert.True(Vector3.Distance(run.HandStart, run.HandAtWin) > 1f, $"{run.HandStart} -> {run.HandAtWin}");
    }

    [Fact]
    public void TwoRuns_GiveTheSameJointPositionsEveryFrame_AndBothWin()
    {
        var first = Play();
        var second = Play();

        Assert.True(first.Won);
        Assert.True(second.Won);
        Assert.Equal(first.WinFrame, second.WinFrame);
        Assert.Equal(first.FrameHashes, second.FrameHashes);
        // Two runs in which nothing moved would also match, so the hashes must take more than 10
        // different values.
        Assert.True(first.FrameHashes.Distinct().Count() > 10);
    }

    private sealed record Run(bool Won, int WinFrame, List<string> Events, List<string> Errors, List<int> FrameHashes,
        Vector3 HandStart, Vector3 HandAtWin);

    private static Run Play()
    {
        using var w = new SandboxWorld(autoplay: "win");
        var hashes = new List<int>();
        var handStart = w.Hand.Transform.Position;
        var handAtWin = handStart;
        var winFrame = -1;
        // The cap is 1800 frames, 30 seconds at 60 per second, so a play that never ends fails the
        // asserts instead of hanging.
        for (var i = 0; i < 60 * 30 && !(w.Session.Ended && w.Session.AutoplayFinished); i++)
        {
            w.Host.Step();
            // Keeps the first ended frame only, as the loop may go on until the autoplay finishes.
            // Without an end, winFrame stays -1.
            if (w.Session.Ended && winFrame < 0)
            {
                winFrame = Clock.FrameCount;
                handAtWin = w.Hand.Transform.Position;
            }
            hashes.Add(HashJoints(w));
        }
        var errors = w.Log.Errors.Select(static e => e.Message).ToList();
        var report = w.Runner.Report;
        return new Run(report.Levels.Won == 1 && report.Levels.List.Single().Outcome == "won", winFrame,
            [.. report.Events], errors, hashes, handStart, handAtWin);
    }

    /// <summary>
    /// HashCode is seeded per process, so these values can be compared within one test run but must
    /// not be stored as expected numbers.
    /// </summary>
    private static int HashJoints(SandboxWorld w)
    {
        var hash = new HashCode();
        foreach (var joint in w.Joints.Joints)
        {
            var p = joint.Transform.Position;
            hash.Add(BitConverter.SingleToInt32Bits(p.X));
            hash.Add(BitConverter.SingleToInt32Bits(p.Y));
            hash.Add(BitConverter.SingleToInt32Bits(p.Z));
        }
        // The time scale is part of the hash, so runs that differ only in slow motion also count
        // as different.
        hash.Add(BitConverter.SingleToInt32Bits(Clock.TimeScale));
        return hash.ToHashCode();
    }
}
