/*
 * Checks three mesh and motion effects: an object that lags behind its animated pose, a prop that
 * is dented by hits, and a jelly whose vertices spring back. The constructor starts a headless
 * engine at 60 frames per second with an empty scene, and a test adds its own objects, runs a
 * frame so that the components can set themselves up, then disturbs them. Several tests compare
 * version numbers, which show whether an effect at rest still writes to its mesh or transform.
 */
using System.Numerics;
using Brelt.Engine;
using Brelt.Engine.Physics;
using Brelt.Engine.Rendering;
using Brelt.Engine.SceneManagement;
using Brelt.Game.Tests.Gameplay;
using Quillmoor.Misc.SoftBodies;

namespace Brelt.Game.Tests.Effects;

public sealed class SoftBodyTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public SoftBodyTests()
    {
        // A scene has to be registered and started before a test can create objects; an empty one
        // keeps other bodies out of the results.
        _host.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        _host.Engine.Start("Empty");
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject Prop(string name, PrimitiveShape shape)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Primitive = shape;
        return o;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(1f, 90f)]
    public void ARubberObject_LagsAtMostItsLimitsBehindAJump_AndCatchesUp(float jump, float turnDegrees)
    {
        var o = new SceneObject("Tail");
        var rubber = o.AddComponent<RubberEffect>();
        var target = new Vector3(jump, 0, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        var lags = new List<(float Distance, float Degrees)>();

        // Lets the effect take the origin as its resting pose, so that the jump below is a change
        // it has to lag behind.
        _host.Step();
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (o.Transform.Position, o.Transform.Rotation)); // at rest: no offset
        for (var frame = 0; frame < 90; frame++)
        {
            // What an animation would do each frame: put the object where it belongs.
            o.Transform.SetPositionAndRotation(target, turn);
            // The effect writes the lagged pose into the same transform, which is why the target
            // pose is set again before each frame and the lag is measured after it.
            _host.Step();
            lags.Add((Vector3.Distance(o.Transform.Position, target), MathX.Angle(o.Transform.Rotation, turn)));
        }

        Assert.All(lags, l => Assert.True(l.Distance <= rubber.maxTranslation + 1e-5f && l.Degrees <= rubber.maxRotationDegrees + 1e-3f, $"lag {l}"));
        // A jump of 1 is expected to fill the translation limit at once. The row that just turns
        // has no distance to check.
        if (jump > 0)
            Assert.True(lags[0].Distance > rubber.maxTranslation * 0.99f, "the first frame after the jump shows the lag");
        Assert.True(lags[^1].Distance < 1e-4f && lags[^1].Degrees < 0.05f, $"settled at {lags[^1]}");
    }

    public static TheoryData<string, Vector3, float, bool> Dents => new()
    {
        // name, local hit point, how far the vertices already are from their start, whether the top corner moves
        { "a hit on the top dents the top down", new Vector3(0, 0.5f, 0), 0f, true },
        { "a hit farther than the radius from every vertex changes nothing", new Vector3(0, 3f, 0), 0f, false },
        { "a hit where every local coordinate is negative gives steps of 0", new Vector3(-0.2f, -0.5f, -0.2f), 0f, false },
        { "a vertex that moved maxDeform already dents no more", new Vector3(0, 0.5f, 0), 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(Dents))]
    public void ADent_MovesTheVerticesNearTheHitPoint_WithinItsLimits(string name, Vector3 hit, float alreadyMoved, bool moves)
    {
        var box = Prop("Crate", PrimitiveShape.Box);
        box.Transform.Position = new Vector3(5, 0, 0);
        var dents = box.AddComponent<DeformationObject>();
        _host.Step();
        // Shifts the working vertices to imitate earlier dents; a shift of 0.1 uses up the allowed
        // movement, so the next hit must add nothing.
        for (var i = 0; i < dents.meshVerticies.Length; i++)
            dents.meshVerticies[i] += new Vector3(alreadyMoved, 0, 0);
        var before = (Vector3[])dents.meshVerticies.Clone();

        // The hit point is passed in world space. The box stands at (5, 0, 0), so mixing up local
        // and world coordinates would miss the vertices.
        dents.AddDent(box.Transform.TransformPoint(hit), 1f, 1f);

        var mesh = box.GetComponent<MeshFilter>()!.Mesh!;
        var corner = Array.FindIndex(before, static v => v.Y > 0.4f && v.X > 0.4f);
        Assert.Equal(moves, mesh.Vertices[corner] != before[corner]);
        for (var i = 0; i < before.Length; i++)
        {
            Assert.True(mesh.Vertices[i].Y <= before[i].Y, name);
            // The limit holds for each axis separately, so a vertex may move by the limit times
            // the square root of 3 along the diagonal.
            Assert.True(Vector3.Distance(mesh.Vertices[i], before[i]) <= dents.maxDeform * MathF.Sqrt(3f) + 1e-5f, name);
        }
        // The prop needs its own mesh, since a dent in the shared primitive would change every
        // other box.
        Assert.NotSame(Mesh.GetPrimitive(PrimitiveShape.Box), mesh);
    }

    [Fact]
    public void ABodyFallingOnADentableProp_DentsItAtTheContact_AndItsMeshColliderTakesTheShape()
    {
        var crate = Prop("Crate", PrimitiveShape.Box);
        var collider = crate.AddComponent<MeshCollider>();
        collider.SetMesh(Mesh.GetPrimitive(PrimitiveShape.Box));
        var dents = crate.AddComponent<DeformationObject>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0.2f, 1.5f, 0.1f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>();
        var start = Mesh.GetPrimitive(PrimitiveShape.Box).GetVertices();

        // An empty array also differs from the start shape, so without the length check the run
        // would end before the component has filled its vertices.
        _host.RunUntil(() => dents.meshVerticies.Length > 0 && !dents.meshVerticies.AsSpan().SequenceEqual(start), 120);

        var moved = Enumerable.Range(0, start.Length).Where(i => dents.meshVerticies[i] != start[i]).ToArray();
        Assert.NotEmpty(moved);
        Assert.All(moved, i => Assert.True(start[i].Y > 0, $"only the struck top moves, not {start[i]} to {dents.meshVerticies[i]}; ball at {ball.Transform.Position}"));
        Assert.Equal(dents.meshVerticies, collider.Vertices);
    }

    [Fact]
    public void AJellyVertex_AtRestStaysStill_AndAPushedOneSpringsBack()
    {
        var jelly = Prop("Jelly", PrimitiveShape.Sphere).AddComponent<JellyObject>().Set("bounceSpeed", 60f).Set("stiffness", 4f).Set("fallForce", 40f);
        _host.Step();
        var rest = (Vector3[])jelly.currentMeshVertices.Clone();
        _host.RunFrames(10);
        Assert.Equal(rest, jelly.currentMeshVertices);

        var top = Array.FindIndex(rest, static v => v.Y > 0.49f);
        jelly.ApplyPressureToPoint(rest[top], jelly.fallForce); // a vertex on the pressure point gets no push
        Assert.Equal(Vector3.Zero, jelly.jellyVertices[top].currentVelocity);
        // Pressure from the centre pushes the vertices outward, vertex 0 among them, which is the
        // one followed below.
        jelly.ApplyPressureToPoint(Vector3.Zero, jelly.fallForce);
        var farthest = 0f;
        for (var frame = 0; frame < 240; frame++)
        {
            _host.Step();
            // Keeps the largest distance reached, because the vertex is back at rest by the end
            // and its final position could not prove that it moved.
            farthest = MathF.Max(farthest, Vector3.Distance(jelly.currentMeshVertices[0], rest[0]));
        }

        Assert.True(farthest > 0.005f, $"the push moved the vertex ({farthest})");
        Assert.True(Vector3.Distance(jelly.currentMeshVertices[0], rest[0]) < 1e-3f, "it sprang back to rest");
        var mesh = jelly.mesh!;
        Assert.Equal(rest.Length, mesh.Normals.Length);
        Assert.Equal(rest.Length, mesh.Tangents.Length);
    }

    [Fact]
    public void AJellyAtRest_LeavesItsMeshAlone_AndAPushedOneSettlesAndStops()
    {
        var jelly = Prop("Jelly", PrimitiveShape.Sphere).AddComponent<JellyObject>().Set("bounceSpeed", 60f).Set("stiffness", 4f).Set("fallForce", 40f);
        _host.Step();
        var mesh = jelly.mesh!;
        var version = mesh.Version;
        _host.RunFrames(10);
        // An unchanged version means that no frame wrote to the mesh, which is stricter than
        // finding equal vertices.
        Assert.Equal(version, mesh.Version);

        jelly.ApplyPressureToPoint(Vector3.Zero, jelly.fallForce);
        _host.Step();
        Assert.NotEqual(version, mesh.Version);
        Assert.False(jelly.IsResting);
        // Normals and tangents read for drawing are those of the moved vertices.
        var expected = mesh.Clone();
        // Recalculating on a clone gives the reference values without touching the mesh under
        // test.
        expected.RecalculateNormals();
        expected.RecalculateTangents();
        Assert.Equal(expected.Normals.ToArray(), mesh.Normals.ToArray());
        Assert.Equal(expected.Tangents.ToArray(), mesh.Tangents.ToArray());

        _host.RunUntil(() => jelly.IsResting, 60 * 30);
        var rest = Mesh.GetPrimitive(PrimitiveShape.Sphere);
        // Exact equality: a jelly that comes to rest has to end on its original vertices, not just
        // close to them. The version is read again afterwards because the settling itself wrote to
        // the mesh.
        Assert.Equal(rest.Vertices.ToArray(), mesh.Vertices.ToArray());
        version = mesh.Version;
        _host.RunFrames(10);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void ARubberEffectAtRest_WritesNothingToItsTransform()
    {
        var prop = Prop("Rubber", PrimitiveShape.Box);
        prop.AddComponent<RubberEffect>();
        // A few frames let any writes made at start-up pass before the version is noted.
        _host.RunFrames(3);
        var version = prop.Transform.Version;
        _host.RunFrames(10);
        Assert.Equal(version, prop.Transform.Version);
    }
}
