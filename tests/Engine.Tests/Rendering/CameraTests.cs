/*
 * Checks how a camera maps between world points and screen pixels. Points are projected with
 * WorldToScreenPoint, then sent back as a ray, compared with the screen centre, or projected again
 * after the camera changed. All tests place their cameras in one TestScene, which is disposed
 * after each test.
 */
using System.Numerics;
using Brelt.Engine.Rendering;

namespace Brelt.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 3f, 0f)]
    [InlineData(-4f, -1f, 5f)]
    public void ScreenRayThroughAPointsPixel_PassesThroughThePoint(float x, float y, float z)
    {
        var cam = _t.Add<Camera>("Main Camera");
        cam.Transform.Position = new Vector3(1, 2, -10);
        cam.Transform.EulerAngles = new Vector3(10, 5, 0);
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);

        var toPoint = world - ray.Origin;
        // The distance along the ray to the spot nearest the point, which is right only for a
        // direction of unit length. If the ray passes through the point, that spot is the point
        // itself.
        var along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        // The screen Z is the depth along the camera's forward axis, not the distance along the
        // ray, which is longer for points off the centre.
        Assert.True(Math.Abs(screen.Z - Vector3.Dot(toPoint, cam.Transform.Forward)) < 1e-3f);
    }

    [Fact]
    public void ScreenPixels_HaveTheirOriginTopLeft_WithXRightAndYDown()
    {
        var cam = _t.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > centre.X);
        // A point higher in the world gets a smaller Y, since pixel rows count downwards.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < centre.Y);
        Assert.Same(cam, Camera.Main);
    }

    /// <summary>
    /// The ways a view can change. ParentMoved is the indirect one: the camera's own transform is
    /// not touched.
    /// </summary>
    public enum Change
    {
        Moved,
        Turned,
        Offset,
        ParentMoved,
    }

    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.Turned)]
    [InlineData(Change.Offset)]
    [InlineData(Change.ParentMoved)]
    public void A_screen_point_follows_the_camera_after_it_changed(Change change)
    {
        var rig = new SceneObject("Rig");
        var cam = _t.Add<Camera>("Main Camera");
        cam.Transform.SetParent(rig.Transform, false);
        cam.Transform.Position = new Vector3(1, 2, -10);
        var world = new Vector3(2f, -1f, 3f);
        // Projecting before the change matters: anything the camera keeps from this call has to be
        // renewed for the second one to be right.
        var before = cam.WorldToScreenPoint(world);

        switch (change)
        {
            case Change.Moved: cam.Transform.Position += new Vector3(0.5f, 0f, 0f); break;
            case Change.Turned: cam.Transform.EulerAngles = new Vector3(0f, 5f, 0f); break;
            case Change.Offset: cam.ViewOffset = new Vector3(0f, 0.5f, 0f); break;
            case Change.ParentMoved: rig.Transform.Position = new Vector3(0f, 0f, 2f); break;
        }
        var after = cam.WorldToScreenPoint(world);

        // A new camera has nothing kept from earlier, so it serves as the reference. It is placed
        // at ViewPosition, which must include the view offset for the Offset case to match.
        var fresh = _t.Add<Camera>("Fresh");
        fresh.Transform.Position = cam.ViewPosition;
        fresh.Transform.Rotation = cam.Transform.Rotation;
        // Makes sure the change really moved the point; otherwise an outdated result would pass as
        // well.
        Assert.NotEqual(before, after);
        Assert.True(Vector3.Distance(fresh.WorldToScreenPoint(world), after) < 1e-3f);
    }
}
