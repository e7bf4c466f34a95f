/*
 * Checks how configuration objects are found, loaded, cached and reported when they fail, and how
 * ConfigAttribute entries are ordered. The loading tests write JSON files into a temporary asset
 * store and read them through a class's Instance, ObjectConfig.GetConfig or ObjectConfigFactory.
 * Each of these tests has configuration classes of its own, so an instance cached for one cannot
 * satisfy another.
 */
using Brelt.Engine;
using Quillmoor.Core.Runtime.Configs;

namespace Brelt.Game.Tests.Utils;

public sealed class ObjectConfigTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own store and disposes it at the end.
    /// </summary>
    private readonly TempAssetsHost _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void ConfigReadTwice_IsLoadedOnce_AndRunTimeChangesAreShared()
    {
        _assets.Write("Configs/SharedConfig", """{ "$type": "Brelt.Game.Tests.Utils.SharedConfig", "Value": 5 }""");

        var first = SharedConfig.Instance;
        var second = ObjectConfig.GetConfig<SharedConfig>();
        first.Value = 8;

        Assert.Same(first, second);
        // Two reads by different routes have happened by now, but the file was opened once.
        Assert.Equal(1, _assets.Store.FilesRead);
        Assert.Equal("SharedConfig", first.Name);
        Assert.Equal(8, SharedConfig.Instance.Value);
    }

    [Fact]
    public void MissingConfig_RaisesTheConfigError_AndARetryAfterItAppearsSucceeds()
    {
        // Nothing has been written at the path yet. A missing file gives the same message as an
        // object of another kind, and the failure must not be remembered, because the read after
        // the file appears has to succeed.
        var ex = Assert.Throws<InvalidOperationException>(() => LateConfig.Instance);
        Assert.Equal("Имя конфига Brelt.Game.Tests.Utils.LateConfig занято не конфигом!", ex.Message);

        _assets.Write("Configs/LateConfig", """{ "$type": "LateConfig", "Value": 3 }""");

        Assert.Equal(3, LateConfig.Instance.Value);
    }

    [Fact]
    public void BrokenConfig_LogsItsLoadErrorOnce_EveryReaderSaysItCouldNotBeLoaded_AndAFixedFileLoads()
    {
        _assets.Write("Configs/BrokenConfig", """{ "$type": "BrokenConfig", "Value": "five" }""");
        using var log = Log.Capture();

        // Three routes to the same broken file. Each throws the same general message, while the
        // detailed cause is logged only by the first read.
        var first = Assert.Throws<InvalidOperationException>(() => BrokenConfig.Instance);
        var again = Assert.Throws<InvalidOperationException>(() => ObjectConfig.GetConfig(typeof(BrokenConfig)));
        var factory = Assert.Throws<InvalidOperationException>(() => ObjectConfigFactory.CreateAndLoad(typeof(BrokenConfig)));

        const string expected = "The configuration Brelt.Game.Tests.Utils.BrokenConfig could not be loaded: Configs/BrokenConfig.json has errors (reported when it was read).";
        Assert.All(new[] { first, again, factory }, ex => Assert.Equal(expected, ex.Message));
        Assert.Equal("Configs/BrokenConfig.json: BrokenConfig: field 'Value': expected a number, got a text", Assert.Single(log.Errors).Message);

        _assets.Write("Configs/BrokenConfig", """{ "$type": "BrokenConfig", "Value": 5 }""");

        Assert.Equal(5, BrokenConfig.Instance.Value);
    }

    [Fact]
    public void ObjectOfAnotherKindAtTheConfigPath_RaisesTheSameError()
    {
        // A valid asset that loads without trouble but is not a configuration, so the kind check
        // has to reject it.
        _assets.Write("Configs/MisplacedConfig", """{ "$type": "Brelt.Engine.Events.FloatValue" }""");

        var ex = Assert.Throws<InvalidOperationException>(() => MisplacedConfig.Instance);

        Assert.Equal("Имя конфига Brelt.Game.Tests.Utils.MisplacedConfig занято не конфигом!", ex.Message);
    }

    [Fact]
    public void DestroyedConfig_IsLoadedAgain()
    {
        _assets.Write("Configs/ReloadedConfig", """{ "$type": "ReloadedConfig" }""");
        var first = ObjectConfig.GetConfig(typeof(ReloadedConfig));
        _assets.Write("Configs/ReloadedConfig", """{ "$type": "ReloadedConfig", "Value": 9 }""");

        // Destroyed at once, with no frame needed, so the next read finds the cached object dead
        // and takes the 9 from the rewritten file.
        EngineObject.DestroyImmediate(first);

        Assert.Equal(9, ((ReloadedConfig)ObjectConfig.GetConfig(typeof(ReloadedConfig))).Value);
    }

    [Fact]
    public void AssetFactory_LoadsOncePerClass_AndRefusesAnotherKind()
    {
        _assets.Write("Configs/FactoryConfig", """{ "$type": "FactoryConfig" }""");
        _assets.Write("Configs/FactoryMisplacedConfig", """{ "$type": "FloatValue" }""");

        var a = ObjectConfigFactory.CreateAndLoad(typeof(FactoryConfig));
        var b = ObjectConfigFactory.CreateAndLoad(typeof(FactoryConfig));
        var ex = Assert.Throws<InvalidOperationException>(() => ObjectConfigFactory.CreateAndLoad(typeof(FactoryMisplacedConfig)));

        Assert.Same(a, b);
        Assert.Same(a, AssetFactory<FactoryConfig>.GetInstance());
        // The factory words this error differently from ObjectConfig, although both share the
        // message for a file with errors.
        Assert.Equal("Name Brelt.Game.Tests.Utils.FactoryMisplacedConfig is taken!", ex.Message);
    }

    /// <summary>
    /// Columns are name, order, other name, other order and expected sign. Order is compared first,
    /// so b with 1 comes before a with 2; equal orders fall back to the name, so b with 1 follows a
    /// with 1. An entry with an order precedes one without, and anything precedes null.
    /// </summary>
    public static TheoryData<string, int, string?, int?, int> Orders => new()
    {
        { "b", 1, null, null, -1 },
        { "b", 1, "a", ConfigAttribute.UndefinedOrderId, -1 },
        { "b", 2, "a", 1, 1 },
        { "b", 1, "a", 2, -1 },
        { "b", 1, "a", 1, 1 },
        { "a", 1, "b", 1, -1 },
        { "a", 1, "a", 1, 0 },
        { "a", ConfigAttribute.UndefinedOrderId, "a", ConfigAttribute.UndefinedOrderId, 0 },
        { "a", ConfigAttribute.UndefinedOrderId, "b", ConfigAttribute.UndefinedOrderId, -1 },
        { "b", ConfigAttribute.UndefinedOrderId, "a", ConfigAttribute.UndefinedOrderId, 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void ConfigAttribute_OrdersByOrderIdThenName_WithUnorderedOthersLast(string name, int order, string? otherName, int? otherOrder, int expected)
    {
        // The other order is unwrapped only when there is another name, so the row with two nulls
        // compares against null.
        var other = otherName is null ? null : new ConfigAttribute(otherName, otherOrder!.Value);

        var entry = new ConfigAttribute(name, order);

        // Only the sign is compared, because CompareTo does not promise a particular size.
        Assert.Equal(expected, Math.Sign(entry.CompareTo(other)));
        Assert.Equal(0, entry.CompareTo(entry));
    }
}
