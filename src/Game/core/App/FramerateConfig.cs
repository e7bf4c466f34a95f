using Brelt.Engine.Assets;
using Quillmoor.Core.Runtime.Configs;

namespace Quillmoor.Core.Runtime.App;

/// <summary>The frame-rate cap of the whole run, in frames per second.</summary>
public sealed class FramerateConfig : ObjectConfig<FramerateConfig>
{
    [ValueRange(AtLeast = 0)] public int TargetFrameRate = 60;
}
