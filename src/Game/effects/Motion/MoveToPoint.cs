using System.Numerics;
using Brelt.Engine;

/// <summary>
/// Moves its object in a straight line at a fixed speed (scaled game time) to a point, in local or world
/// coordinates, and stops once it is within 0.86 units of it (measured from the object's world position).
/// A point set in the editor starts the move on the first frame.
/// </summary>
public sealed class MoveToPoint : Behaviour
{
    private const float ArriveDistance = 0.86f;

    public Vector3 initPosition;
    public Vector3 movePoint;
    public float speed = 5f;
    public bool isFinished = true;
    public bool isNeedUseLocalCoords = true;

    protected override void OnFirstFrame()
    {
        initPosition = Transform.LocalPosition;
        if (!MathX.IsZero(movePoint))
            isFinished = false;
    }

    protected override void OnFrame()
    {
        if (isFinished)
            return;
        var step = speed * Clock.DeltaTime;
        var transform = Transform;
        if (isNeedUseLocalCoords)
            transform.LocalPosition = MathX.MoveTowards(transform.LocalPosition, movePoint, step);
        else
            transform.Position = MathX.MoveTowards(transform.Position, movePoint, step);
        if (Vector3.Distance(transform.Position, movePoint) < ArriveDistance)
            isFinished = true;
    }

    public void StartMoveToPoint(Vector3 point, float speed, bool useLocalCoords)
    {
        movePoint = point;
        this.speed = speed;
        isNeedUseLocalCoords = useLocalCoords;
        isFinished = false;
    }

    /// <summary>Moves back to the local position the object had on its first frame.</summary>
    public void ReturnBack(float speed) => StartMoveToPoint(initPosition, speed, true);
}
