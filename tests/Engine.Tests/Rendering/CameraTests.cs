/*
 * Checks the camera's mapping between world and screen, the choice of the main camera, render
 * target sizes and copying. Each test opens a HeadlessHost first, because the cameras take their
 * default 1280 × 720 pixel size from it, and then builds cameras with MakeCamera. Screen points
 * have their origin at the bottom left and carry the distance along the view direction in Z.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 pos, Vector3 euler, string tag = "MainCamera")
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(euler.X, euler.Y, euler.Z);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void PointsAheadLandOnScreenWithRightOnTheRightAndUpAtTheTop()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        // Z is the distance in world units along the view direction, not a 0 to 1 depth value.
        Assert.Equal(10, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);   // bottom-left origin
        // the edge of the 60 degree view is the top of the screen
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        // Half of the 60 degree view is 30 degrees, so at distance 10 the top edge lies tan 30° ×
        // 10 ≈ 5.77 above the axis, which must land on row 720.
        Assert.Equal(720, top.Y, 1);
    }

    /// <summary>
    /// The poses go from no rotation to pitch, yaw and all three angles together, so a wrong
    /// rotation order or sign shows up. Each point lies in front of its camera; in the third, a yaw
    /// of 90 looks along +X and the depth is 30.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Cases => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(3, -2, 15) },
        { new Vector3(0, 5, -10), new Vector3(20, 0, 0), new Vector3(-4, 1, 30) },
        { new Vector3(10, 2, 3), new Vector3(0, 90, 0), new Vector3(40, 2, 5) },
        { new Vector3(1, 1, 1), new Vector3(-30, 200, 10), new Vector3(-5, 10, -20) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenPointToRayPassesThroughThePointThatMadeTheScreenPoint(Vector3 camPos, Vector3 euler, Vector3 world)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(camPos, euler);
        var s = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(s);
        var toPoint = world - ray.origin;
        var along = Vector3.Dot(toPoint, ray.direction);
        // What remains after removing the part along the ray is the perpendicular distance from
        // the point to the ray.
        var miss = (toPoint - ray.direction * along).Length();
        if (s.Z > 0)
        {
            // The tolerance grows with distance: a thousandth of the way to the point.
            Assert.True(miss < 1e-3f * toPoint.Length(), $"ray misses by {miss}");
            Assert.Equal(world.X, cam.ScreenToWorldPoint(s).X, 2);
            Assert.Equal(world.Y, cam.ScreenToWorldPoint(s).Y, 2);
            Assert.Equal(world.Z, cam.ScreenToWorldPoint(s).Z, 2);
        }
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - camPos, cam.transform.forward), 3);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        using var host = new HeadlessHost();
        // Created first but untagged, so it must be passed over for main and still be listed in
        // allCameras.
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, "Untagged");
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        // An inactive object rules its camera out just as a disabled component does, which leaves
        // no candidate for main.
        second.gameObject.SetActive(false);
        Assert.True(Camera.main == null);
        Assert.Equal([other], Camera.allCameras);
        first.enabled = true;
        // The answer follows the current state, so a camera enabled again becomes main again.
        Assert.Same(first, Camera.main);
    }

    [Fact]
    public void TargetTextureSetsThePixelSize()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal((1280, 720), (cam.pixelWidth, cam.pixelHeight));
        cam.targetTexture = new RenderTexture(256, 256, 16);
        Assert.Equal((256, 256), (cam.pixelWidth, cam.pixelHeight));
        // The centre column moves from 640 to 128, so projection uses the texture's size too.
        Assert.Equal(128, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 2);
    }

    [Fact]
    public void InstantiatedCameraKeepsItsSettings()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 45; cam.depth = 3; cam.clearFlags = CameraClearFlags.Depth; cam.cullingMask = 5;
        var copy = Object.Instantiate(cam.gameObject).GetComponent<Camera>();
        Assert.Equal((45f, 3f, CameraClearFlags.Depth, 5), (copy.fieldOfView, copy.depth, copy.clearFlags, copy.cullingMask));
    }
}
