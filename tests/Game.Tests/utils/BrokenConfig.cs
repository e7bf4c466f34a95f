/*
 * Config fixture whose asset holds text in Value first, then a number.
 */
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class BrokenConfig : ObjectConfig<BrokenConfig>
{
    public int Value = 1;
}
