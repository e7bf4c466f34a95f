namespace Brelt.Engine.UI;

/// <summary>
/// The wheel turned while the pointer was over this object's graphics or those of its children (the nearest such
/// component above the graphic under the pointer gets it). Runs in the pointer phase, like the other pointer calls.
/// </summary>
public interface IUiScrollHandler
{
    /// <summary><paramref name="notches"/> of wheel travel, positive away from the user.</summary>
    void OnUiScroll(float notches);
}
