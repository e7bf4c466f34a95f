using BenchmarkDotNet.Attributes;
using Brelt.Engine;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Shop.Items;

namespace Brelt.Bench;

/// <summary>
/// A purchase of the shipped shop: <see cref="ShopItem.TryBuy"/> of a skin for coins, which pays the price and takes
/// the skin reward (unlocked and worn), every value committed to the preference store on disk before it returns.
/// The balance is large enough for every call to buy.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ShopBenchmarks : IDisposable
{
    private string _folder = null!;
    private HeadlessHost _host = null!;
    private ShopItem _skin = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "brelt-bench-shop-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            DataPath = Path.Combine(AppContext.BaseDirectory, "assets"),
            PersistentDataPath = Path.Combine(_folder, "data"),
        });
        _skin = _host.Engine.Assets.Load<ShopItem>("Shop/Skins/Mint")!;
        _host.Engine.Assets.Load<Currency>("Currencies/Coins")!.Count = int.MaxValue;
        // Every key written once, so the runs measure purchases of a player who has played, not first writes.
        _skin.TryBuy();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "ShopItem.TryBuy: a skin for coins, stored")]
    public bool BuySkin() => _skin.TryBuy();
}
