using System.Globalization;

namespace Brelt.Engine.Physics;

/// <summary>
/// A record of every contact and trigger call that physics systems made on one thread, for comparing two runs
/// of the same play. Set <see cref="PhysicsSystem.ThreadTrace"/> before the systems are made.
/// </summary>
internal sealed class PhysicsTrace
{
    public PhysicsTrace(bool skipIdleSteps) => SkipIdleSteps = skipIdleSteps;

    /// <summary>What each system made while this trace is set uses for <see cref="PhysicsSystem.SkipIdleSteps"/>.</summary>
    public bool SkipIdleSteps { get; }

    /// <summary>One line per call: step, call, receiver, other side and, for contacts, every point and normal.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Steps the recorded systems skipped as idle.</summary>
    public int SkippedSteps { get; internal set; }

    internal void Record(int step, string call, Collider self, Collider other, Collision? collision)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{step} {call} {self.Name}#{self.Id} {other.Name}#{other.Id}");
        if (collision is not null)
            foreach (var p in collision.Contacts)
                line += string.Create(CultureInfo.InvariantCulture, $" ({p.Point.X:R},{p.Point.Y:R},{p.Point.Z:R}/{p.Normal.X:R},{p.Normal.Y:R},{p.Normal.Z:R})");
        Calls.Add(line);
    }
}
