/*
 * Config fixture whose asset path holds a FloatValue instead.
 */
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class MisplacedConfig : ObjectConfig<MisplacedConfig>
{
    public int Value = 1;
}
