/*
 * Checks that particle effects and paths written as JSON templates load with their settings and
 * work as independent copies in a running scene. The constructor registers and starts an empty
 * scene, which the copies need to play in. Each test then writes a template through the asset
 * fixture, loads it by its component type, instantiates it, and runs the host's frames to see how
 * the copy behaves.
 */
using System.Numerics;
using Brelt.Engine.Effects;
using Brelt.Engine.Paths;
using Brelt.Engine.SceneManagement;
using Brelt.Engine.Tests.Assets;

namespace Brelt.Engine.Tests.Effects;

public sealed class MotionAssetTests : IDisposable
{
    private readonly AssetFixture _assets = new();

    public MotionAssetTests()
    {
        _assets.Engine.Scenes.AddToBuild(new CodeSceneSource("Empty", static _ => { }));
        _assets.Engine.Start("Empty");
    }

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void EffectTemplate_ReadsItsSettings_AndEachCopyPlaysItsOwnParticles()
    {
        _assets.Write("Templates/Splash", """
            {
              "template": {
                "name": "Splash",
                "components": [
                  {
                    "$type": "ParticleEffect",
                    "Burst": 12, "Rate": 0, "Duration": 0.2,
                    "Lifetime": { "Min": 0.4, "Max": 0.8 },
                    "StartSpeed": { "Min": 1, "Max": 2 },
                    "Shape": "Cone", "Direction": [0, 1, 0], "ConeAngle": 30,
                    "Gravity": [0, -9.81, 0],
                    "SimulationSpace": "World",
                    "SizeOverLife": { "keys": [[0, 1], [1, 0.5]] },
                    "ColorOverLife": { "Keys": [ { "Time": 0, "Color": "#FF0000FF" }, { "Time": 1, "Color": "#FF000000" } ] },
                    "RenderMode": "Flat", "Sprite": "Soft", "DestroyWhenDone": true
                  }
                ]
              }
            }
            """);
        var template = _assets.Store.Load<ParticleEffect>("Templates/Splash")!;
        Assert.Equal(0, template.ParticleCount); // a template plays only as a copy in a scene

        // Instantiating from a component returns the same component on the copy, so its settings
        // and particles can be read directly.
        var a = SceneObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(-1, 0, 0), Quaternion.Identity);

        // No frame has run yet: the burst of 12 comes out while the copy is being created.
        Assert.Equal((12, 12), (a.ParticleCount, b.ParticleCount));
        Assert.Equal((new FloatRange(0.4f, 0.8f), EmitterShape.Cone, SimulationSpace.World), (a.Lifetime, a.Shape, a.SimulationSpace));
        Assert.Equal((ParticleRenderMode.Flat, ParticleSprite.Soft, 2), (a.RenderMode, a.Sprite, a.ColorOverLife!.Keys.Count));
        var fromA = new Particle[12];
        var fromB = new Particle[12];
        a.GetParticles(fromA);
        b.GetParticles(fromB);
        // Particles are still at their copy's position. Within 30 degrees of up and at a speed of
        // at least 1, the upward part is at least cos 30 = 0.87, hence the bound of 0.8.
        Assert.All(fromA, p => Assert.True(p.Position == new Vector3(1, 0, 0) && p.Velocity.Y > 0.8f, $"{p.Position} {p.Velocity}"));
        // Unseeded copies take seeds of their own: two splashes do not look the same.
        Assert.NotEqual(fromA.Select(p => p.StartLifetime), fromB.Select(p => p.StartLifetime));

        // One second outlasts the longest lifetime of 0.8 s, so both copies have played out and
        // DestroyWhenDone has removed them.
        _assets.Host.RunFrames(60);
        Assert.False(EngineObject.Exists(a) || EngineObject.Exists(b));
    }

    [Fact]
    public void PathTemplate_WalksItsPointsAsAuthored()
    {
        // The spline refers to the ids "a" and "b" before the children that declare them, so
        // references have to be resolved after the whole tree is read.
        _assets.Write("Templates/Route", """
            {
              "template": {
                "name": "Route",
                "components": [
                  { "$type": "BezierSpline", "$id": "path", "Points": [ { "$ref": "a" }, { "$ref": "b" } ] }
                ],
                "children": [
                  { "name": "A", "$id": "a", "position": [0, 0, 0] },
                  { "name": "B", "$id": "b", "position": [0, 3, 0] },
                  {
                    "name": "Walker",
                    "components": [ { "$type": "PathFollower", "Spline": { "$ref": "path" }, "Speed": 2, "Travel": "BackAndForth", "StartDistance": 1 } ]
                  }
                ]
              }
            }
            """);
        var route = SceneObject.Instantiate(_assets.Store.Load<BezierSpline>("Templates/Route")!, new Vector3(5, 0, 0), Quaternion.Identity);
        var walker = route.Transform.Find("Walker")!.SceneObject.GetComponent<PathFollower>()!;

        _assets.Host.RunFrames(90); // 1.5 seconds: from 1 up to 3 and back to 2

        Assert.Equal(PathTravel.BackAndForth, walker.Travel);
        // X = 5 shows that the copy follows its own points; references left on the template's
        // points would give X = 0.
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), walker.Transform.Position) < 0.01f, $"{walker.Transform.Position}");
        // The walker passes distance 2 both on the way up and on the way back, so the position
        // alone would not prove that it turned round.
        Assert.Equal(-1, walker.Heading);
    }
}
