/*
 * Config fixture read before its asset exists, then again afterwards.
 */
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class LateConfig : ObjectConfig<LateConfig>
{
    public int Value = 1;
}
