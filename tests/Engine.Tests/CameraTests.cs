/*
 * Checks the camera's mapping between world points, screen pixels and rays, and the choice of the
 * main camera. Tests build a camera through NewCamera with a fixed 540 by 960 screen, so expected
 * pixels can be worked out by hand: the centre is (270, 480). Screen points carry the depth along
 * the view axis in Z, which is what lets a pixel be turned back into a world point.
 */
using System.Numerics;

namespace TetherGlide.Engine.Tests;

public class CameraTests
{
    private static Camera NewCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = "MainCamera")
    {
        // The runtime is not kept, but it has to exist before the objects: they are created
        // without being handed an engine.
        new Runtime();
        Screen.width = 540;
        Screen.height = 960;
        var obj = new SceneObject("Camera") { tag = tag };
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = fov;
        return camera;
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 60)]
    [InlineData(0, 6, -10, 20, 0, 0, 60)]
    [InlineData(3, -2, 5, 35, 120, 10, 120)]
    [InlineData(-4, 8, 1, 80, 270, 0, 25)]
    public void WorldToScreenAndBack_ReturnsTheSamePoint(float x, float y, float z, float ex, float ey, float ez, float fov)
    {
        var camera = NewCamera(new Vector3(x, y, z), new Vector3(ex, ey, ez), fov);
        var forward = camera.transform.forward;
        var right = camera.transform.right;
        var up = camera.transform.up;
        Vector3[] offsets = [new(0, 0, 5), new(1.5f, -2, 12), new(-7, 3, 40), new(0.2f, 0.1f, 0.5f)];
        foreach (var o in offsets)
        {
            // Offsets are laid along the camera's own axes, so the points lie in front of it at
            // any rotation and o.Z is the depth expected in screen.Z.
            var world = camera.transform.position + right * o.X + up * o.Y + forward * o.Z;
            var screen = camera.WorldToScreenPoint(world);
            Assert.Equal(o.Z, screen.Z, 3);
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        }
    }

    [Fact]
    public void PointsRightOfAndAboveTheViewAxis_LandRightOfAndAboveCentre()
    {
        var camera = NewCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 0));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);

        var right = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(right.X > 270f + 1f, $"+x landed at {right.X}");
        Assert.Equal(480f, right.Y, 3);
        var up = camera.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.True(up.Y > 480f + 1f, $"+y landed at {up.Y} (origin is bottom-left)");

        // The vertical field of view spans the screen's height: the top edge at 30° above the axis.
        var top = camera.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(30 * MathX.Deg2Rad), 0));
        // The point is 10 * tan 30°, about 5.77 units, above the axis at depth 10; half of the 60°
        // view is 30°, so it meets the top row, 960.
        Assert.Equal(960f, top.Y, 2);
    }

    [Fact]
    public void TurnedCamera_StillSeesItsOwnRightOnTheRight()
    {
        // Turned 90° about y the camera looks along +x; its right is then -z.
        var camera = NewCamera(Vector3.Zero, new Vector3(0, 90, 0));
        var ahead = camera.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(270f, ahead.X, 2);
        Assert.True(camera.WorldToScreenPoint(new Vector3(10, 0, -3)).X > 271f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(-10, 0, 0)).Z < 0, "a point behind has negative depth");
    }

    [Fact]
    public void ScreenPointToRay_StartsOnTheNearPlaneAndPassesThroughThePixel()
    {
        var camera = NewCamera(new Vector3(1, 2, 3), new Vector3(15, 30, 0));
        var pixel = new Vector3(100, 700, 0);
        var ray = camera.ScreenPointToRay(pixel);
        Assert.Equal(1f, ray.direction.Length(), 4);
        var nearPoint = camera.WorldToScreenPoint(ray.origin);
        Assert.Equal(camera.nearClipPlane, nearPoint.Z, 3);
        // A ray through a pixel covers that same pixel at any depth, so a point 50 units along
        // must project back to (100, 700).
        var farPoint = camera.WorldToScreenPoint(ray.GetPoint(50));
        Assert.Equal(100f, farPoint.X, 1);
        Assert.Equal(700f, farPoint.Y, 1);
    }

    [Fact]
    public void Main_PrefersTheTaggedLiveCamera_AndForgetsDisabledOnes()
    {
        var first = NewCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        // Built by hand because NewCamera would start another Runtime. It is created second, so
        // being picked shows that the tag outweighs creation order.
        var tagged = new SceneObject("Main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        // Without a live tagged camera, an untagged one serves; once that is inactive too, the
        // result is null.
        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
