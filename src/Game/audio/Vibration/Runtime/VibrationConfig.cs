using Quillmoor.Core.Runtime.Configs;

namespace Quillmoor.Modules.Vibration.Runtime;

/// <summary>The vibration configuration asset, Configs/VibrationConfig: the service every vibration goes to.</summary>
public sealed class VibrationConfig : ObjectConfig<VibrationConfig>
{
    public IVibrationService? Service;
}
