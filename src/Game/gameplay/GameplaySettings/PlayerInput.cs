using Brelt.Engine.Assets;

namespace _Brelt.Scripts.GameplaySettings;

/// <summary>Drag input tuning.</summary>
[Serializable]
public sealed class PlayerInput : SettingsBase
{
    /// <summary>Factor from the finger's travel on the game plane to the drag offset; applied together with the time scale and a nominal frame time of 1/60 s, so 60 moves the hand one to one at normal speed.</summary>
    [ValueRange(Above = 0)]
    public float _sensitivity { get; private set; }
}
