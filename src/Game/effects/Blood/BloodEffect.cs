using Brelt.Engine;
using Brelt.Engine.Effects;
using Core.UI.Popups;
using Quillmoor.Modules.Saving.Runtime;

namespace Quillmoor.Misc.Blood;

/// <summary>
/// Marks an effect as blood. With the settings' "Blood" switch off it never shows: <c>_instead</c> is made in its
/// place (same position, rotation and parent). An effect copied from a template to play at once (the fly's spot, the
/// shot enemy's splash) gives way as it is made; one that waits in a level to be played is played through
/// <see cref="Play"/>, which chooses at that moment. So every blood effect follows the switch without its owner
/// knowing of it. Put it first on the effect's object, so that none of the object's other components starts.
/// </summary>
public sealed class BloodEffect : Behaviour
{
    private SceneObject? _instead;
    [NonSerialized] private List<ParticleEffect>? _effects;

    /// <summary>The settings' stored "Blood" switch (on when nothing is stored).</summary>
    public static bool IsOn => SaveManager.Load(SettingsPopup.BloodStateKey, 1, StoredRange.Flag) == 1;

    protected override void OnCreate()
    {
        if (IsOn || !PlaysAsMade())
            return;
        // Deactivated inside its creation, the object starts none of its other components or children.
        SceneObject.SetActive(false);
        MakeInstead();
        Destroy(SceneObject);
    }

    /// <summary>Plays the blood (the particle effects of this object and below), or with blood off its stand-in.</summary>
    public void Play()
    {
        if (!IsOn)
        {
            MakeInstead();
            return;
        }
        foreach (var effect in Effects())
            effect.Play();
    }

    private bool PlaysAsMade()
    {
        foreach (var effect in Effects())
            if (effect.PlayOnCreate)
                return true;
        return false;
    }

    private List<ParticleEffect> Effects()
    {
        if (_effects is null)
        {
            _effects = new List<ParticleEffect>();
            SceneObject.GetComponentsInChildren(_effects, includeInactive: true);
        }
        return _effects;
    }

    private void MakeInstead()
    {
        var transform = Transform;
        if (Exists(_instead))
            SceneObject.Instantiate(_instead!, transform.Position, transform.Rotation, transform.Parent);
        else
            Log.Error($"The blood effect '{Name}' has no _instead to show with blood switched off; it shows nothing.", this);
    }
}
