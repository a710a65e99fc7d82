/*
 * Checks how a Camera turns world points into pixels and back, and how its viewport, draw order,
 * clip planes and cull distances behave with good and bad values. Every test opens a HeadlessHost
 * first, then gets its camera from MakeCamera and asserts on what the camera reports. Where a test
 * sets Input.ScreenSize, it does so before making the camera, because the expected pixels are
 * worked out from that size. Expected values are small enough to redo by hand.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>
    /// Builds an object, poses it and only then adds the Camera, so the component starts out on an
    /// object that already stands in its final place.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, string name = "cam")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(5f, 0f, 1, 0)]    // +X is right of the centre
    [InlineData(-5f, 0f, -1, 0)]  // -X left
    [InlineData(0f, 5f, 0, -1)]   // +Y above (pixel y counts down)
    [InlineData(0f, -5f, 0, 1)]
    public void A_camera_looking_down_z_sees_x_right_and_y_up(float x, float y, int sideX, int sideY)
    {
        using var host = new HeadlessHost();
        Input.ScreenSize = new Vector2(1280, 720);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var p = cam.WorldToScreenPoint(new Vector3(x, y, 20f));

        // 640 and 360 are half of 1280 and 720, the screen centre. Rounding to two decimals before
        // taking the sign lets a tiny float error count as 0, so x = 0 gives side 0 and not a
        // stray 1 or -1.
        Assert.Equal(sideX, Math.Sign(MathF.Round(p.X - 640f, 2)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(p.Y - 360f, 2)));
        Assert.Equal(20f, p.Z, 3);
    }

    [Fact]
    public void Yaw_right_turns_the_view_towards_plus_x_and_points_behind_have_negative_depth()
    {
        using var host = new HeadlessHost();
        // A yaw of 90 degrees swings the view from +Z to +X, so the point (10, 0, 0) lies 10 units
        // straight ahead. The expected 640 needs a screen 1280 wide, and this test leaves the size
        // as it finds it.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0f, 90f, 0f));
        var ahead = cam.WorldToScreenPoint(new Vector3(10f, 0f, 0f));
        Assert.Equal(640f, ahead.X, 1);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10f, 0f, 0f)).Z < 0f);
    }

    [Theory]
    [InlineData(false, 100f, 100f)]
    [InlineData(false, 1200f, 650f)]
    [InlineData(true, 300f, 500f)]
    public void Screen_ray_and_world_to_screen_agree(bool orthographic, float px, float py)
    {
        using var host = new HeadlessHost();
        Input.ScreenSize = new Vector2(1280, 720);
        var cam = MakeCamera(new Vector3(3f, 8f, -12f), new Vector3(25f, 40f, 0f));
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 30f;
        // The uneven shift moves the picture off centre, so the round trip closes only if the ray
        // and the projection both apply it.
        cam.LensShift = new Vector2(0.1f, -0.05f);

        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        // Any point along the ray must land on the pixel it came from, so the distance of 37 is
        // free to change as long as the point stays in front of the camera.
        var back = cam.WorldToScreenPoint(ray.GetPoint(37f));

        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Fact]
    public void Viewport_and_render_texture_set_the_pixel_rect_and_broken_values_are_clamped()
    {
        using var host = new HeadlessHost();
        Input.ScreenSize = new Vector2(1000, 500);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.Viewport = new Rect(0.5f, 0f, 0.5f, 0.5f);
        // Half of 1000 by 500 starting at x = 0.5 gives 500 wide and 250 high from pixel 500. The
        // middle of that rect is 500 + 250 = 750, which is where a point straight ahead must
        // appear.
        Assert.Equal(new Rect(500, 0, 500, 250), cam.PixelRect);
        Assert.Equal(750f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 2);

        // One NaN makes the whole rect fall back to the unit rect: even the valid y of 0.5 is
        // dropped.
        cam.Viewport = new Rect(-1f, 0.5f, 5f, float.NaN);
        Assert.Equal(Rect.Unit, cam.Viewport);
        // Finite values are cut to the 0..1 square by their edges: x runs from -0.5 to 0.5 and
        // keeps 0..0.5, y runs from 0.25 to 2.25 and keeps 0.25..1.
        cam.Viewport = new Rect(-0.5f, 0.25f, 1f, 2f);
        Assert.Equal(new Rect(0f, 0.25f, 0.5f, 0.75f), cam.Viewport);

        cam.TargetTexture = new RenderTexture(256, 128);
        // The viewport set above still applies, now to the texture and not the screen: 0.25 * 128
        // = 32, 0.5 * 256 = 128 and 0.75 * 128 = 96.
        Assert.Equal(new Rect(0, 32, 128, 96), cam.PixelRect);
    }

    [Fact]
    public void Changing_depth_re_sorts_the_draw_order()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera(Vector3.Zero, Vector3.Zero, "a");
        var b = MakeCamera(Vector3.Zero, Vector3.Zero, "b");
        a.Depth = 0; b.Depth = 1;
        Assert.Equal(new[] { a, b }, Camera.AllEnabled);

        a.Depth = 5;
        Assert.Equal(new[] { b, a }, Camera.AllEnabled);
    }

    [Fact]
    public void Projection_maps_near_and_far_to_the_clip_range_and_degenerate_planes_stay_usable()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.NearClip = 0.5f; cam.FarClip = 200f;
        var proj = cam.ProjectionMatrix;
        // Points are row vectors here, and clip depth is Z divided by W. The near plane must come
        // out at -1 and the far plane at 1.
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), proj);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), proj);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);

        // A zero near plane and a far plane behind it could lead to a division by zero or an
        // infinite term. M33 and M43 are the entries that hold the depth mapping, so they are the
        // ones checked.
        cam.NearClip = 0f; cam.FarClip = -3f;
        var m = cam.ProjectionMatrix;
        Assert.True(float.IsFinite(m.M33) && float.IsFinite(m.M43));
    }

    [Fact]
    public void Layer_cull_distances_fall_back_to_the_far_clip()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FarClip = 1000f;
        cam.LayerCullDistances[9] = 300f;
        // A layer distance can only shorten the view: 5000 is cut to the far clip of 1000, while
        // 300 stands. Layers with no distance set, 0 and 40 here, get the far clip too.
        cam.LayerCullDistances[10] = 5000f;
        Assert.Equal(300f, cam.CullDistanceFor(9));
        Assert.Equal(1000f, cam.CullDistanceFor(10));
        Assert.Equal(1000f, cam.CullDistanceFor(0));
        Assert.Equal(1000f, cam.CullDistanceFor(40));
    }
}
