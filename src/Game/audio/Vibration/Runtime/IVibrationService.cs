namespace Quillmoor.Modules.Vibration.Runtime;

/// <summary>Three strengths of haptic feedback and a cancel, as one device integration gives them.</summary>
public interface IVibrationService
{
    void VibrateLight();

    void VibrateMedium();

    void VibrateHard();

    void CancelAll();
}
