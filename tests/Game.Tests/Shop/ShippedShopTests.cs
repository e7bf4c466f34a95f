/*
 * Checks shop purchases against the shipped assets and reads their effect from the materials and
 * coin payouts of built levels. Each Run starts a headless engine over a data folder, so two Runs
 * over one folder act as a game and its restart, with only the stored data passing between them. A
 * test loads assets through Run.Load, builds a level with Run.Level, then reads a part's material
 * through Drawn or lets the level's CurrencyEarner pay. State that must count from the start is
 * written to the preferences before the level is built.
 */
using System.Text.Json;
using _Brelt.Scripts.Shop;
using _Brelt.Scripts.Skins;
using Brelt.Engine;
using Brelt.Engine.Platform;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.App;
using Brelt.Game.Tests.Gameplay;
using Core.Game;
using Core.Meta.Shop.Logic;
using Quillmoor.Meta.Runtime.Economic.Currencies;
using Quillmoor.Meta.Runtime.Shop.Items;

namespace Brelt.Game.Tests.Shop;

public sealed class ShippedShopTests
{
    /// <summary>A run of the shipped assets over a data folder: the store is the folder's preference database.</summary>
    private sealed class Run : IDisposable
    {
        public Run(string dataDir)
        {
            Host = new HeadlessHost(1f / 60f, new EngineOptions
            {
                DataPath = Path.Combine(AppContext.BaseDirectory, "assets"),
                PersistentDataPath = dataDir,
            });
            // The scene has to be in the build before Start names it. Its builder does nothing, so
            // the world holds only what a test adds.
            Host.Engine.Scenes.AddToBuild(new CodeSceneSource("Shop", static _ => { }));
            Host.Engine.Start("Shop");
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// A missing asset throws here with its path, instead of surfacing later as a null in an
        /// assertion.
        /// </summary>
        public T Load<T>(string path) where T : EngineObject => Host.Engine.Assets.Load<T>(path) ?? throw new InvalidOperationException("no " + path);

        /// <summary>Builds the level template <paramref name="name"/> and lets the shop's effects take it in, as a level load does.</summary>
        public (SceneObject Level, ShopEffects Effects) Level(string name)
        {
            var level = SceneObject.Instantiate(Load<SceneObject>("Levels/" + name));
            var effects = new SceneObject("Shop Effects");
            // The object stays inactive while the component is added and its upgrade item set, so
            // ShopEffects becomes active with the field filled and the level already in the scene.
            effects.SetActive(false);
            var component = effects.AddComponent<ShopEffects>().Set("_incomeUpgrade", Load<ShopItem>("Shop/CoinIncome"));
            effects.SetActive(true);
            return (level, component);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Walks the path one child at a time, so a failure names the step that is missing. It returns
    /// the shared material, which callers compare by reference with the loaded asset.
    /// </summary>
    private static Material Drawn(SceneObject level, string path)
    {
        var t = level.Transform;
        foreach (var name in path.Split('/'))
            t = t.Find(name) ?? throw new InvalidOperationException($"no {name} of {path} in {level.Name}");
        return t.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
    }

    [Fact]
    public void CoinsOfThreeAutoplayedLevels_BuyASkin_ThatIsStillWornAfterARestart_AndDressesTheNextLevel()
    {
        using var app = new AppRun();
        var report = Path.Combine(app.Root, "r.json");
        var played = app.Run("--headless", "--autoplay", "--start-now", "--levels", "3", "--report", report);
        Assert.True(played.Exit == 0, played.ToString());
        int earned;
        using (var json = JsonDocument.Parse(File.ReadAllText(report)))
            earned = json.RootElement.GetProperty("currencies").GetProperty("Coins").GetInt32();

        // The block disposes the first run before the second opens the same folder, so the second
        // can know of the purchase only from what was stored.
        using (var first = new Run(app.DataDir))
        {
            var coins = first.Load<Currency>("Currencies/Coins");
            var mint = first.Load<ShopItem>("Shop/Skins/Mint");
            Assert.Equal(earned, coins.Count);
            // Guards the rest of the test: if three levels paid less than the skin costs, the
            // message gives the sum earned.
            Assert.True(mint.CanBuy(), $"{earned} coins buy no skin");
            Assert.True(ShopHandler.TryBuy(mint));
            Assert.Equal(["peek"], ((RecordingDevice)first.Host.Engine.Devices.Vibration).Calls);
        }
        using var next = new Run(app.DataDir);
        var skins = next.Load<ArmSkinsConfig>("Configs/ArmSkinsConfig");
        Assert.Equal("Mint", skins.Selected!.Title);
        Assert.False(next.Load<ArmSkin>("Skins/Mint").IsLocked);
        // Mint costs 40, so 100 earned coins would leave 60.
        Assert.Equal(earned - 40, next.Load<Currency>("Currencies/Coins").Count);

        var (level, _) = next.Level("Snap");
        Assert.Same(next.Load<Material>("Materials/Skins/Mint/Glove"), Drawn(level, "Hand/Palm"));
        Assert.Same(next.Load<Material>("Materials/Skins/Mint/Shirt"), Drawn(level, "Upper Arm"));
        // The dog is the counter-check: the skin dresses the arm and leaves other parts of the
        // level in their own material.
        Assert.Same(next.Load<Material>("Materials/Dog/Fur"), Drawn(level, "Dog/Body/Torso"));
    }

    /// <summary>
    /// Each row gives a level template, the path of one part in it, and the name of the material
    /// that part takes from the worn skin's folder.
    /// </summary>
    [Theory]
    [InlineData("Snap", "Hand/Palm", "Glove")]
    [InlineData("Reach", "Lower Arm", "Glove")]
    [InlineData("Buzz", "Handle", "SwatterHandle")]
    [InlineData("FirstBite", "Chomper/Spine/Head", "Rubber")]
    public void EveryKindOfLevel_IsDressedInTheWornSkin_AndChangesAtOnceWhenAnotherIsWorn(string template, string part, string material)
    {
        var data = Path.Combine(Path.GetTempPath(), "brelt-shop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new Run(data);
            run.Host.Engine.Preferences.SetString("SKIN_LOCKED_4", "False"); // the gold skin was bought
            var level = run.Level(template).Level;
            var original = Drawn(level, part);

            // The left side comes from the built level and the right from the template asset, so
            // equality means the classic skin leaves the template's materials in place.
            Assert.Same(original, Drawn(run.Load<SceneObject>("Levels/" + template), part)); // the classic skin is worn
            Assert.True(ArmSkinsConfig.Choose(run.Load<ArmSkin>("Skins/Gold")));
            Assert.Same(run.Load<Material>("Materials/Skins/Gold/" + material), Drawn(level, part));
            Assert.True(ArmSkinsConfig.Choose(run.Load<ArmSkin>("Skins/Classic")));
            // The level built at the start is asked again, so changing back must restore its first
            // material without a rebuild.
            Assert.Same(original, Drawn(level, part));
            Assert.False(ArmSkinsConfig.Choose(run.Load<ArmSkin>("Skins/Night"))); // not bought
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before this line deletes
            // the folder it works in.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void TheCoinIncomeUpgrade_MakesALevelsCoinsPayMore_FromTheLevelBuiltAndAtOnceWhenBought()
    {
        var data = Path.Combine(Path.GetTempPath(), "brelt-shop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new Run(data);
            var coins = run.Load<Currency>("Currencies/Coins");
            var income = run.Load<ShopItem>("Shop/CoinIncome");
            // Two bought steps are stored before the level is built, so the first payout below
            // already includes them.
            run.Host.Engine.Preferences.SetInt("shop.CoinIncome.Upgrades", 2);
            var (level, _) = run.Level("Snap");
            var earner = level.GetComponent<CurrencyEarner>()!;

            earner.Earn();
            Assert.Equal(35, coins.Count); // 25 and 40 %

            // Exactly the price of the third step, so the purchase must leave zero.
            coins.Count = 110;
            Assert.True(ShopHandler.TryBuy(income));
            Assert.Equal(0, coins.Count);
            earner.Earn();
            // The same earner pays again without a new level: 25 * 1.6 = 40, where two steps gave
            // 25 * 1.4 = 35.
            Assert.Equal(40, coins.Count); // 25 and 60 %
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
