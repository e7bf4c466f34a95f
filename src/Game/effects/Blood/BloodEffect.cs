using Brelt.Engine;
using Core.UI.Popups;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Misc.Blood;

/// <summary>
/// Marks an effect template as blood. With the settings' "Blood" switch off, a copy of the template never shows:
/// as it is made it gives way to <c>_instead</c>, made in its place (same position, rotation and parent), so every
/// blood effect of every level follows the switch without its owner knowing of it. Put it first on the template's
/// root, so that none of the root's other components starts.
/// </summary>
public sealed class BloodEffect : Behaviour
{
    private SceneObject? _instead;

    /// <summary>The settings' stored "Blood" switch (on when nothing is stored).</summary>
    public static bool IsOn => SaveManager.Load(SettingsPopup.BloodStateKey, 1, StoredRange.Flag) == 1;

    protected override void OnCreate()
    {
        if (IsOn)
            return;
        // Deactivated inside its creation, the object starts none of its other components or children.
        SceneObject.SetActive(false);
        var transform = Transform;
        if (Exists(_instead))
            SceneObject.Instantiate(_instead!, transform.Position, transform.Rotation, transform.Parent);
        else
            Log.Error($"The blood effect '{Name}' has no _instead to show with blood switched off; it shows nothing.", this);
        Destroy(SceneObject);
    }
}
