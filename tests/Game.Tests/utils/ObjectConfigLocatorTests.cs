/*
 * Feeds types to ObjectConfigLocator.IsConcreteConfig: the base class, its closed and open generic
 * forms and the non-config FloatValue must be refused, and the derived SharedConfig accepted.
 */
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class ObjectConfigLocatorTests
{
    public static TheoryData<Type, bool> Types => new()
    {
        { typeof(ObjectConfig), false },
        { typeof(ObjectConfig<SharedConfig>), false },
        { typeof(ObjectConfig<>), false },
        { typeof(SharedConfig), true },
        { typeof(Brelt.Engine.Events.FloatValue), false },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void OnlyConcreteConfigurationClasses_AreListed(Type type, bool listed) =>
        Assert.Equal(listed, ObjectConfigLocator.IsConcreteConfig(type));
}
