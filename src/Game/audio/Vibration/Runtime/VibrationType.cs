/*
 * VibrationManager.Vibrate switches on these values to pick the service method.
 */
namespace Quillmoor.Modules.Vibration.Runtime;

public enum VibrationType
{
    Light = 0,
    Medium = 1,
    Hard = 2,
}
