/*
 * Config fixture destroyed and reloaded; its default Value differs from the rewritten 9.
 */
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class ReloadedConfig : ObjectConfig<ReloadedConfig>
{
    public int Value = 1;
}
