/*
 * Config fixture whose asset is a FloatValue, so the factory refuses it.
 */
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class FactoryMisplacedConfig : ObjectConfig<FactoryMisplacedConfig>
{
    public int Value = 1;
}
