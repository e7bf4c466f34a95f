using System.Numerics;
using _Brelt.Scripts.Joints;

namespace Brelt.Game.Tests.Gameplay;

/// <summary>
/// A held drag over ten joints: the first is picked, four of the others are its children and follow it, and
/// every joint has a mark on the game scene's marks view. Each <see cref="Frame"/> moves the pointer a little
/// and runs one frame.
/// </summary>
internal sealed class DragRig : IDisposable
{
    public const int JointCount = 10;

    private int _frame;
    private Vector3 _pointer;

    public DragRig()
    {
        World = new JointWorld("Game");
        Joints = new Joint[JointCount];
        Joints[0] = World.AddJoint("J0", Vector3.Zero, null, Vector3.Zero, new Vector3(0f, -1f, 0f));
        for (var i = 1; i < JointCount; i++)
        {
            var home = new Vector3(0.4f * i, 0.3f * (i % 3), 0f);
            Joints[i] = World.AddJoint("J" + i, home, i <= 4 ? Joints[0] : null, home, home + Vector3.UnitY);
        }
        Handler = World.AddHandler(Joints);
        World.AddDragInput(Handler);
        World.AddTimeDilation();
        var view = Gui.Instance!.MarksView;
        World.Selected.Register(view.Select);
        World.StopDrag.Register(view.Diselect);
        var targets = new Brelt.Engine.Transform[JointCount];
        for (var i = 0; i < JointCount; i++)
            targets[i] = Joints[i].Transform;
        view.Attach(targets);

        World.Press(Vector3.Zero);
        World.Host.Step();
        // Past the selection tweens and into the steady state.
        for (var i = 0; i < 60; i++)
            Frame();
    }

    public JointWorld World { get; }

    public Joint[] Joints { get; }

    public JointsHandler Handler { get; }

    /// <summary>One held frame: the pointer sways around the start, within the stretch limit and beyond it.</summary>
    public void Frame()
    {
        _frame++;
        var x = 3f * MathF.Sin(_frame * 0.05f);
        var y = 1.5f * MathF.Cos(_frame * 0.037f);
        _pointer = new Vector3(x, y, 0f);
        World.MoveTo(_pointer);
        World.Host.Step();
    }

    /// <summary>
    /// Lifts the finger, lets the joints glide home in slow motion, then presses at the first joint again and drags
    /// for a second: the whole round of one touch.
    /// </summary>
    public void TouchCycle()
    {
        World.Release(_pointer);
        World.Host.RunFrames(90);
        _frame = 0;
        World.Press(Joints[0].Transform.Position);
        World.Host.Step();
        for (var i = 0; i < 60; i++)
            Frame();
    }

    public void Dispose() => World.Dispose();
}
