/*
 * Config fixture read by two routes that must share one instance.
 */
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class SharedConfig : ObjectConfig<SharedConfig>
{
    public int Value = 1;
}
