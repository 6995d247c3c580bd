/*
 * Checks the camera's conversions between world, screen and viewport points, and the state that
 * changes them: projection, culling, target texture and viewport rect. It also covers the choice
 * of Camera.Main, queued render requests and per-camera events. Tests create their cameras with
 * MakeCamera after starting a TestHost, because cameras, the culling switch and event
 * subscriptions belong to the running world. Expected pixels assume a 540 by 960 screen with the
 * origin at the bottom left, so the centre is (270, 480).
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraTests
{
    /// <summary>
    /// Fixes a 60 degree view and clip planes at 0.3 and 500, which the expected numbers below
    /// depend on. Changing them here breaks the edge and frustum checks.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false, bool mirrored = false)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.MirroredProjection = mirrored;
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 500f;
        return camera;
    }

    /// <summary>
    /// The four combinations of orthographic and mirrored.
    /// </summary>
    public static TheoryData<bool, bool> Projections => new()
    {
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void WorldToScreenAndBackReturnsThePoint(bool orthographic, bool mirrored)
    {
        using var host = new TestHost();
        var camera = MakeCamera(new Vector3(3f, 12f, -20f), new Vector3(30f, 15f, 0f), orthographic, mirrored);
        var points = new[]
        {
            new Vector3(0f, 0f, 0f),
            new Vector3(5f, 1f, 10f),
            new Vector3(-4f, 2.5f, 3f),
            new Vector3(8f, -1f, 40f),
        };
        foreach (var point in points)
        {
            var screen = camera.WorldToScreenPoint(point);
            Assert.True(screen.Z > 0f, $"{point} should be in front of the camera");
            var back = camera.ScreenToWorldPoint(screen);
            // The allowed error grows with depth, since a small rounding error on screen covers
            // more world distance further away: 0.001 up to depth 1, but 0.04 at depth 40.
            Assert.True(Vector3.Distance(point, back) < 1e-3f * MathF.Max(1f, screen.Z), $"{point} came back as {back}");
        }
    }

    [Fact]
    public void PointsProjectWhereTheFieldOfViewSaysWithTheOriginBottomLeft()
    {
        using var host = new TestHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(270f, ahead.X, 3);
        Assert.Equal(480f, ahead.Y, 3);
        // The Z of a screen point is the distance in front of the camera in world units, not a 0
        // to 1 depth value.
        Assert.Equal(10f, ahead.Z, 3);

        // The top edge of a 60 degree view at distance 10 is 10 * tan(30) up.
        var top = camera.WorldToScreenPoint(new Vector3(0f, 10f * MathF.Tan(MathF.PI / 6f), 10f));
        Assert.Equal(960f, top.Y, 2);
        var right = camera.WorldToScreenPoint(new Vector3(2f, 0f, 10f));
        Assert.True(right.X > 270f);
        // The same distance downwards lands on the bottom edge, which is 0 in viewport units.
        var viewport = camera.WorldToViewportPoint(new Vector3(0f, -10f * MathF.Tan(MathF.PI / 6f), 10f));
        Assert.Equal(0f, viewport.Y, 3);
    }

    [Fact]
    public void MirroredProjectionSwapsLeftAndRight()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, mirrored: true);
        // The point lies to the camera's right, so without mirroring it would land above 270, as
        // the test before shows.
        Assert.True(camera.WorldToScreenPoint(new Vector3(2f, 0f, 10f)).X < 270f);
    }

    [Fact]
    public void ACustomProjection_IsWhatTheCameraAimsWith_UntilItIsReset()
    {
        using var host = new TestHost();
        var camera = MakeCamera(new Vector3(0f, 5f, -10f), new Vector3(20f, 15f, 0f));
        var right = new Vector3(4f, 2f, 15f);
        var plain = camera.WorldToScreenPoint(right);

        // System.Numerics multiplies row vectors from the left, so a scale placed first flips X in
        // view space, before the projection. Assigning the matrix also turns on
        // HasCustomProjection.
        camera.ProjectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * camera.ProjectionMatrix;

        Assert.True(camera.HasCustomProjection);
        var mirrored = camera.WorldToScreenPoint(right);
        // Flipping X mirrors the picture about its centre line, so x becomes 540 - x while height
        // and depth stay the same.
        Assert.Equal(540f - plain.X, mirrored.X, 2);
        Assert.Equal(plain.Y, mirrored.Y, 2);
        Assert.Equal(plain.Z, mirrored.Z, 3);

        // Aiming at the mirrored picture: the ray through the drawn point passes through the object.
        var ray = camera.ScreenPointToRay(new Vector2(mirrored.X, mirrored.Y));
        // Projecting the object onto the ray gives the distance of the closest ray point. If the
        // ray passes through the object, that point coincides with it.
        var along = Vector3.Dot(right - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), right) < 1e-3f);
        Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(mirrored), right) < 5e-3f);
        Assert.True(camera.Frustum.ContainsPoint(right));

        // A custom matrix no longer follows the field of view; a reset goes back to the default.
        camera.FieldOfView = 30f;
        Assert.Equal(mirrored.X, camera.WorldToScreenPoint(right).X, 2);
        camera.ResetProjectionMatrix();
        Assert.False(camera.HasCustomProjection);
        Assert.Equal(camera.DefaultProjectionMatrix, camera.ProjectionMatrix);
        // Restoring 60 degrees after the reset must bring back the first picture, which shows that
        // the field of view is followed again.
        camera.FieldOfView = 60f;
        Assert.Equal(plain.X, camera.WorldToScreenPoint(right).X, 2);
    }

    /// <summary>
    /// The switch and a mirrored default projection cancel each other, so the result is true when
    /// exactly one is set. A custom matrix takes the mirrored flag out of play, so the last row
    /// depends on the switch alone and gives true.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, true)]
    public void FacesAreCulledTheOtherWayRound_ByTheSwitchOrAMirroredDefaultProjection(bool invertCulling, bool mirrored, bool custom, bool inverts)
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, mirrored: mirrored);
        if (custom)
        {
            camera.ProjectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * camera.DefaultProjectionMatrix;
        }

        // The switch is static. This confirms that it starts off here, whatever earlier tests did
        // to it.
        Assert.False(RenderSettings.InvertCulling);
        RenderSettings.InvertCulling = invertCulling;

        Assert.Equal(inverts, camera.InvertsCulling);
    }

    [Fact]
    public void AOneOffRender_KeepsTheCullingSwitchAsItWasWhenAskedFor()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(64, 64);
        RenderSettings.InvertCulling = true;

        // The switch is off at the moment of the request and on again right afterwards. The camera
        // must report the off value until its post-render event, then follow the live switch
        // again.
        RenderSettings.InvertCulling = false;
        camera.Render();
        RenderSettings.InvertCulling = true;

        Assert.False(camera.InvertsCulling);
        Camera.RaisePostRender(camera);
        Assert.True(camera.InvertsCulling);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeight()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, orthographic: true);
        camera.OrthographicSize = 4f;
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0f, 4f, 50f)).Y, 3);
        // Half the width is the size times the aspect: 4 * 540 / 960 = 2.25. The two checks use
        // depths 50 and 5 because depth does not change an orthographic position.
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(4f * 540f / 960f, 0f, 5f)).X, 3);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 100f, 900f)]
    [InlineData(true, 500f, 20f)]
    [InlineData(true, 270f, 480f)]
    public void ScreenPointRayPassesThroughTheProjectedPoint(bool orthographic, float x, float y)
    {
        using var host = new TestHost();
        var camera = MakeCamera(new Vector3(0f, 10f, -10f), new Vector3(40f, -20f, 0f), orthographic);
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane, not at the camera's position, so its origin has a
        // depth of 0.3.
        Assert.Equal(camera.NearClipPlane, camera.WorldToViewportPoint(ray.Origin).Z, 3);

        // A point at depth 25 under the same pixel must lie on the ray. The distance along the ray
        // is computed because it is longer than the depth for pixels away from the centre.
        var target = camera.ScreenToWorldPoint(new Vector3(x, y, 25f));
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
        // The reverse check: a point 40 units along the ray must project back to the pixel it came
        // from.
        var screen = camera.WorldToScreenPoint(ray.GetPoint(40f));
        Assert.Equal(x, screen.X, 1);
        Assert.Equal(y, screen.Y, 1);
    }

    [Fact]
    public void CentreRayLooksAlongForward()
    {
        using var host = new TestHost();
        var camera = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(25f, 70f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(270f, 480f));
        Assert.True(Vector3.Distance(ray.Direction, camera.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void TargetTextureAndViewportRectSetThePixelRect()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(256, 128);
        // The aspect comes from the target texture, 256 / 128 = 2, and the centre moves to x =
        // 128.
        Assert.Equal(2f, camera.Aspect, 4);
        Assert.Equal(128f, camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f)).X, 2);

        camera.TargetTexture = null;
        // The right half and bottom half of the 540 by 960 screen: x runs from 270 to 540 with its
        // centre at 405, y from 0 to 480 with its centre at 240. Viewport coordinates are relative
        // to this rectangle, so its centre is still 0.5.
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(405f, centre.X, 2);
        Assert.Equal(240f, centre.Y, 2);
        Assert.Equal(0.5f, camera.ScreenToViewportPoint(centre).X, 4);
    }

    [Fact]
    public void FrustumKeepsWhatIsInViewAndDropsWhatIsBehind()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var frustum = camera.Frustum;
        Assert.True(frustum.Intersects(new Bounds(new Vector3(0f, 0f, 20f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0f, 0f, -20f), Vector3.One)));
        // This box is straight ahead but past the far plane at 500.
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0f, 0f, 600f), Vector3.One)));
    }

    [Fact]
    public void MainIsTheFirstLiveCameraTaggedMainCameraElseTheFirstLive()
    {
        using var host = new TestHost();
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        // With no tagged camera, the first live one is used.
        Assert.Same(first, Camera.Main);

        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        // A tagged camera counts only while it is enabled and its object is active. Otherwise the
        // choice falls back to the first one, and returns once it is live again.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        tagged.Enabled = true;
        tagged.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        tagged.SceneObject.SetActive(true);
        Assert.Same(tagged, Camera.Main);
        EngineObject.Destroy(tagged.SceneObject);
        // Destruction takes effect as the frame runs, so the frame must pass before Main is read.
        host.Frame();
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void RenderQueuesOneRequestUntilTheHostTakesIt()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var system = host.World.GetSystem<RenderingSystem>();
        // Without a target texture the call queues nothing and logs a message instead.
        camera.Render();
        Assert.Empty(system.RenderRequests);
        Assert.True(host.Log.Contains("no target texture"));

        camera.TargetTexture = new RenderTexture(64, 64);
        camera.Render();
        camera.Render();
        // Two calls before the host takes the queue count as one request.
        Assert.Single(system.RenderRequests);
        var taken = new List<Camera>();
        // Taking the requests fills the caller's list and empties the queue, so a later Render can
        // queue the camera again.
        system.TakeRenderRequests(taken);
        Assert.Same(camera, Assert.Single(taken));
        Assert.Empty(system.RenderRequests);

        camera.Render();
        // Destroying a camera must also drop its waiting request, or the host would be handed a
        // dead camera.
        EngineObject.Destroy(camera.SceneObject);
        host.Frame();
        Assert.Empty(system.RenderRequests);
    }

    [Fact]
    public void PerCameraEventsAreClearedForEveryNewWorld()
    {
        var calls = 0;
        using (var host = new TestHost())
        {
            // The handler is never removed by hand. The count stays at 1 because starting another
            // world drops it, although the event is static.
            Camera.PreCull += _ => calls++;
            Camera.RaisePreCull(MakeCamera(Vector3.Zero, Vector3.Zero));
        }

        using (var host = new TestHost())
        {
            Camera.RaisePreCull(MakeCamera(Vector3.Zero, Vector3.Zero));
        }

        Assert.Equal(1, calls);
    }
}
