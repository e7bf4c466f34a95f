/*
 * Checks the LayersApart component as it comes from a JSON template: which layer pairs it turns
 * off, which it gives back when destroyed, and how a bad field is reported. Each test writes the
 * template into its own AssetFixture, whose engine the constructor starts on an empty scene, then
 * loads and instantiates it or runs the validator over the store.
 */
using Brelt.Engine.Assets;
using Brelt.Engine.Physics;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Tests.Assets;

namespace Brelt.Engine.Tests.Physics;

public sealed class LayersApartTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public LayersApartTests()
    {
        _assets.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        _assets.Engine.Start("Empty");
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// One test swaps the exact text of the _layers entry for a bad field, so a change to its
    /// spacing or value here must be made there too, or the template stays valid.
    /// </summary>
    private const string Zones = """
        {
          "template": {
            "name": "Zones",
            "components": [{ "$type": "Brelt.Engine.Physics.LayersApart", "_layers": [9], "_apartFrom": [8, 9] }]
          }
        }
        """;

    [Fact]
    public void A_template_keeps_its_layers_apart_while_it_lives_and_restores_only_the_pairs_it_turned_off()
    {
        var matrix = PhysicsWorld.CollisionMatrix;
        matrix.SetCollision(9, 8, false); // already apart before the template comes
        _assets.Write("Templates/Zones", Zones);
        var zones = SceneObject.Instantiate(_assets.Store.Load<SceneObject>("Templates/Zones")!);

        Assert.False(matrix.CanCollide(9, 9));
        // The pair was set as (9, 8) and is asked for as (8, 9): the order of the two layers must
        // not matter.
        Assert.False(matrix.CanCollide(8, 9));
        Assert.True(matrix.CanCollide(9, 0));

        EngineObject.DestroyImmediate(zones);

        Assert.True(matrix.CanCollide(9, 9));
        Assert.False(matrix.CanCollide(9, 8));
        Assert.True(matrix.CanCollide(9, 0));
    }

    [Fact]
    public void Zones_on_a_layer_kept_from_itself_see_each_other_no_more_but_still_see_other_layers()
    {
        _assets.Write("Templates/Zones", Zones);
        SceneObject.Instantiate(_assets.Store.Load<SceneObject>("Templates/Zones")!);
        var zone = Box("Zone", 9).AddComponent<ContactRecorder>();
        Box("Next Zone", 9);
        Box("Plane", 8);
        _assets.Host.RunFrames(3);
        Assert.Equal(0, zone.TriggerBegins);

        Box("Danger", 0);
        _assets.Host.RunFrames(3);
        Assert.Equal(1, zone.TriggerBegins);
    }

    /// <summary>
    /// Makes a kinematic sphere trigger, despite the name. No position is set, so the objects made
    /// here all overlap and only their layers decide who sees whom.
    /// </summary>
    private static SceneObject Box(string name, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        obj.AddComponent<SphereCollider>().IsTrigger = true;
        return obj;
    }

    [Theory]
    [InlineData("\"_layers\": [40]")]
    [InlineData("\"_apartFrom\": \"ground\"")]
    public void A_bad_layer_list_is_reported_naming_the_file_and_field(string field)
    {
        _assets.Write("Templates/Zones", Zones.Replace("\"_layers\": [9]", field, StringComparison.Ordinal));

        var line = Assert.Single(AssetValidator.Run(_assets.Store).Problems);

        Assert.StartsWith("Templates/Zones.json", line);
        // Cuts the name out from between the first two quotes, such as _layers from "_layers":
        // [40].
        Assert.Contains(field[1..field.IndexOf('"', 1)], line);
    }
}
