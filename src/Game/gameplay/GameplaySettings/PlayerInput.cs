namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Drag input tuning.</summary>
[Serializable]
public sealed class PlayerInput : SettingsBase
{
    /// <summary>Factor from the finger's travel on the game plane to the drag offset; applied together with the frame's scaled time step.</summary>
    public float _sensitivity { get; private set; }
}
