/*
 * Checks ray casts, box overlaps and collider bounds in a small world that each test builds for
 * itself. The queries on PhysicsWorld are static and name no world, so a fixture has to be created
 * before the first query. Masks hold one bit per layer: 1 << 3 selects layer 3. Shapes sit at
 * round coordinates so that the expected distances can be worked out by hand.
 */
using System.Numerics;
using Brelt.Engine.Physics;

namespace Brelt.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// A mask of -1 has every bit set and finds the nearer object; 1 &lt;&lt; 7 matches neither.
    /// The box centred at z = 5 has its near face at 5 - 0.5 = 4.5, and the sphere at 10 is met at
    /// 9.5.
    /// </summary>
    [Theory]
    [InlineData(-1, "Near", 4.5f)]
    [InlineData(1 << 5, "Far", 9.5f)]
    [InlineData(1 << 3, "Near", 4.5f)]
    [InlineData(1 << 7, null, 0f)]
    public void A_ray_hits_the_nearest_collider_on_the_mask_layers_only(int mask, string? expected, float distance)
    {
        using var world = new PhysicsWorldFixture();
        world.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, layer: 3);
        var far = new SceneObject("Far") { Layer = 5 };
        far.Transform.Position = new Vector3(0f, 0f, 10f);
        far.AddComponent<SphereCollider>();

        // No physics step has run: new colliders are found where their transforms are.
        var found = PhysicsWorld.RayCast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var hit, mask);

        Assert.Equal(expected is not null, found);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.SceneObject.Name);
        // The direction passed in has length 2, but the distance is in world units: 4.5, not 2.25.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), hit.Point);
        // The normal faces back towards the ray's origin.
        Assert.True(hit.Normal.Z < -0.99f);
    }

    [Fact]
    public void A_ray_can_skip_triggers_and_disabled_colliders()
    {
        using var world = new PhysicsWorldFixture();
        world.Box("Zone", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        var off = world.Box("Off", new Vector3(0f, 0f, 6f), Vector3.One);
        // Lies between Zone and Wall, so the second ray must pass a trigger and then a disabled
        // collider to reach Wall.
        off.GetComponent<BoxCollider>()!.Enabled = false;
        world.Box("Wall", new Vector3(0f, 0f, 9f), Vector3.One);

        Assert.True(PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitZ, out var withTriggers, LayerMask.Everything));
        Assert.Equal("Zone", withTriggers.SceneObject.Name);
        Assert.True(PhysicsWorld.RayCast(Vector3.Zero, Vector3.UnitZ, out var solid, LayerMask.Everything, includeTriggers: false));
        Assert.Equal("Wall", solid.SceneObject.Name);
    }

    [Fact]
    public void A_box_overlap_finds_the_colliders_inside_its_half_extents()
    {
        using var world = new PhysicsWorldFixture();
        // Spans x from 0.95 to 1.45, so it only just reaches into the query box, which ends at 1.
        // If the vector were taken as a full size, the query box would end at 0.5 and miss it.
        world.Box("Inside", new Vector3(1.2f, 0f, 0f), new Vector3(0.5f));
        world.Box("Outside", new Vector3(2.5f, 0f, 0f), new Vector3(0.5f));
        // Overlaps the query box as well, from y = 0.75 up, so only the mask without bit 4 keeps
        // it out.
        world.Box("OtherLayer", new Vector3(0f, 1f, 0f), new Vector3(0.5f), layer: 4);
        var results = new List<Collider>();

        var count = PhysicsWorld.OverlapBox(Vector3.Zero, new Vector3(1f), results, ~(1 << 4));

        Assert.Equal(1, count);
        Assert.Equal("Inside", Assert.Single(results).SceneObject.Name);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var world = new PhysicsWorldFixture();
        for (var i = 0; i < 10; i++)
            world.Box($"Box{i}", new Vector3(i * 2f, 0f, 5f), Vector3.One, layer: i % 3);
        // Room for more than the ten boxes, so the list never has to grow while it is measured.
        var results = new List<Collider>(16);
        world.Host.RunFrames(2);
        // The same loop once before it is measured, so what the runtime does once for it lies outside the count.
        Query(results);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var hits = Query(results);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(hits > 0);
        Assert.Equal(4, results.Count); // the boxes at x = 2, 4, 6 and 8
    }

    private static int Query(List<Collider> results)
    {
        var hits = 0;
        for (var i = 0; i < 1000; i++)
        {
            // Each ray aims at box i % 10, whose layer is (i % 10) % 3, but the mask selects layer
            // i % 3. The two agree for i = 0 to 9 and differ at 10, so the loop covers both hits
            // and misses.
            if (PhysicsWorld.RayCast(new Vector3(i % 10 * 2f, 0f, 0f), Vector3.UnitZ, out _, 1 << (i % 3)))
                hits++;
            results.Clear();
            // Covers x from 1 to 9. The box at 0 ends at 0.5 and the one at 10 starts at 9.5, so
            // both stay outside.
            PhysicsWorld.OverlapBox(new Vector3(5f, 0f, 5f), new Vector3(4f), results, LayerMask.Everything);
        }
        return hits;
    }

    [Fact]
    public void World_bounds_follow_offset_rotation_and_scale_and_a_point_inside_is_its_own_closest_point()
    {
        using var world = new PhysicsWorldFixture();
        var obj = world.Box("Box", new Vector3(10f, 0f, 0f), new Vector3(2f, 1f, 1f));
        var box = obj.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(1f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(2f);
        obj.Transform.EulerAngles = new Vector3(0f, 0f, 90f);

        var bounds = box.Bounds;

        // The offset (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and added
        // to the position. The half size (1, 0.5, 0.5) becomes (2, 1, 1), and the turn swaps x and
        // y to give (1, 2, 1).
        AssertNear(new Vector3(10f, 2f, 0f), bounds.Center);
        AssertNear(new Vector3(1f, 2f, 1f), bounds.Extents);
        var inside = new Vector3(10.5f, 1f, 0.2f);
        Assert.Equal(inside, box.ClosestPointOnBounds(inside));
        // The bounds run from 9 to 11 in x and from 0 to 4 in y, so each coordinate of the far
        // point is clamped to the nearer limit.
        AssertNear(new Vector3(11f, 4f, 0f), bounds.ClosestPoint(new Vector3(20f, 9f, 0f)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
