namespace _Brelt.Scripts.GameplaySettings;

/// <summary>The base of every settings group stored in the gameplay settings asset.</summary>
[Serializable]
public abstract class SettingsBase
{
}
