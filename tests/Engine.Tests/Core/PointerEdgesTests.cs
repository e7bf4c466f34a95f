/*
 * Checks how the input state sums up one frame's presses and releases as ordered pointer edges.
 * Each row posts events, lets BeginFrame apply them, optionally claims the press for the UI, then
 * reads the edges and compares them with the single down and up reads. The order matters: events
 * count from the next BeginFrame on, and a claim concerns the press that BeginFrame has just
 * applied.
 */
using System.Numerics;
using Brelt.Engine.Input;

namespace Brelt.Engine.Tests.Core;

public sealed class PointerEdgesTests
{
    // One frame's events on button 0, after a frame that left it held or not. "claim" is the UI claiming
    // the press that began in the frame, as the pointer phase does after the events are applied.
    [Theory]
    [InlineData(false, "", PointerEdges.None)]
    [InlineData(true, "", PointerEdges.None)]
    [InlineData(false, "down", PointerEdges.Press)]
    [InlineData(true, "up", PointerEdges.Release)]
    [InlineData(false, "down up", PointerEdges.PressThenRelease)]
    [InlineData(true, "up down", PointerEdges.ReleaseThenPress)]
    [InlineData(false, "down up down", PointerEdges.ReleaseThenPress)]
    [InlineData(true, "up down up", PointerEdges.PressThenRelease)]
    [InlineData(true, "down", PointerEdges.None)]
    [InlineData(false, "up", PointerEdges.None)]
    [InlineData(false, "down claim", PointerEdges.None)]
    [InlineData(false, "down up claim", PointerEdges.None)]
    [InlineData(true, "up down claim", PointerEdges.Release)]
    [InlineData(false, "down up down claim", PointerEdges.Release)]
    public void Edges_ComeInTheOrderTheyHappened_AsTheGameSeesThem(bool heldBefore, string events, PointerEdges expected)
    {
        var input = new InputState();
        if (heldBefore)
        {
            // This press gets a BeginFrame of its own, so the row's events start from a held
            // button with no edge left over.
            input.PostPointerDown(Vector2.Zero);
            input.BeginFrame();
        }
        var claim = false;
        // Dropping empty entries matters: "" would otherwise give one empty word, which falls to
        // the last branch and sets the claim.
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (e == "down")
                input.PostPointerDown(Vector2.One);
            else if (e == "up")
                input.PostPointerUp(Vector2.One);
            else
                claim = true;
        }
        input.BeginFrame();
        if (claim)
            input.ClaimPointerForUi();

        var edges = input.GetPointerEdges();

        // An answer holds two edges at the most, so three events give the last two: "down up down"
        // is ReleaseThenPress.
        Assert.Equal(expected, edges);
        // The same answer as the single reads, with the order they cannot give.
        Assert.Equal(input.GetPointerDown(), edges is PointerEdges.Press or PointerEdges.PressThenRelease or PointerEdges.ReleaseThenPress);
        Assert.Equal(input.GetPointerUp(), edges is PointerEdges.Release or PointerEdges.PressThenRelease or PointerEdges.ReleaseThenPress);
    }

    [Fact]
    public void AReleaseOfTheUisPress_AndANewPressInOneFrame_IsAPressForTheGame()
    {
        var input = new InputState();
        input.PostPointerDown(Vector2.Zero);
        input.BeginFrame();
        input.ClaimPointerForUi();
        input.PostPointerUp(Vector2.Zero);
        input.PostPointerDown(Vector2.One);
        input.BeginFrame();

        // The game never saw the claimed press, so its release is hidden as well and only the new
        // press remains.
        Assert.Equal(PointerEdges.Press, input.GetPointerEdges());
    }
}
