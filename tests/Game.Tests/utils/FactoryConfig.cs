/*
 * Config fixture loaded twice through ObjectConfigFactory, which must return one instance.
 */
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class FactoryConfig : ObjectConfig<FactoryConfig>
{
    public int Value = 1;
}
