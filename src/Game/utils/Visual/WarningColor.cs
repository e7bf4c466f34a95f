using Brelt.Engine;

namespace Quillmoor.Modules.Visual.Runtime;

/// <summary>
/// Marks a danger's colour (a red flag, a red bar, a blade): the colour themes leave this object and every shape under
/// it in its own colours, so a warning reads the same in every look.
/// </summary>
public sealed class WarningColor : Behaviour
{
    /// <summary>Whether <paramref name="transform"/> or one of its parents carries the mark.</summary>
    public static bool IsOn(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<WarningColor>() is not null)
                return true;
        return false;
    }
}
