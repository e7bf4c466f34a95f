using System.Collections;

namespace Brelt.Engine.Routines;

/// <summary>
/// A routine body that is used again once its routine is over (kept in a pool by whoever starts it, so starting
/// it allocates nothing). The runner calls <see cref="RoutineOver"/> exactly once per run: when the body finishes,
/// or when its routine is stopped, fails or loses its host. The call can come from inside the body's own
/// <see cref="IEnumerator.MoveNext"/> (a callback of the body that stops its routine), so a body touches none of
/// its fields after calling out of its last step.
/// </summary>
public interface IRoutineBody : IEnumerator
{
    /// <summary>The run is over; the body may be reset and started again from now on.</summary>
    void RoutineOver();
}
