/*
 * Checks how a camera maps between world space, screen pixels and clip space, and which camera
 * counts as the main one. The tests enter a fresh World before building cameras, because scene
 * objects are created without naming a world, and the two screen tests fix an 800 by 600 screen so
 * that expected pixels are known. NewCamera supplies the common pose, and Vec3Near the tolerance
 * for comparing vectors.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera NewCamera(bool orthographic)
    {
        var obj = new SceneObject("cam");
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(1, 2, -10);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointsFollowTheLeftHandedAxes(bool orthographic)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Rendering.ScreenWidth = 800;
        world.Rendering.ScreenHeight = 600;
        var camera = NewCamera(orthographic);

        var center = camera.WorldToScreenPoint(new Vector3(1, 2, 0));
        var right = camera.WorldToScreenPoint(new Vector3(2, 2, 0));
        var up = camera.WorldToScreenPoint(new Vector3(1, 3, 0));

        // From z = -10 the camera looks along +Z, so a point at z = 0 lands mid-screen with its
        // distance ahead, 10, as Z. The expected vector is about 500 long, which makes the allowed
        // error about 0.5.
        Assert.Equal(new Vector3(400, 300, 10), center, new Vec3Near(1e-3f));
        Assert.True(right.X > 400, "+X is to the right of the screen");
        Assert.True(up.Y > 300, "+Y is up (screen y grows upwards)");
    }

    [Theory]
    [InlineData(false, 100f, 50f, 7f)]
    [InlineData(false, 790f, 590f, 30f)]
    [InlineData(true, 10f, 400f, 3f)]
    public void ScreenToWorldInvertsWorldToScreen(bool orthographic, float x, float y, float depth)
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Rendering.ScreenWidth = 800;
        world.Rendering.ScreenHeight = 600;
        var camera = NewCamera(orthographic);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f);

        var point = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(x, y));

        Assert.Equal(new Vector3(x, y, depth), back, new Vec3Near(1e-2f));
        // Measuring from the ray's own origin suits both projections; a dot product of 0.9999
        // allows about 0.8 degrees.
        var toPoint = Vector3.Normalize(point - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.9999f, "the ray passes through the point");
    }

    [Fact]
    public void ClipDepthRunsFromMinusOneAtNearToOneAtFar()
    {
        using var world = new World();
        using var scope = world.Enter();
        var camera = NewCamera(false);
        camera.Transform.Position = Vector3.Zero;
        // With the camera unrotated at the origin, a point's world Z is its view depth. Dividing
        // by W then turns clip Z into the normalised depth being checked.
        var near = Vector4.Transform(new Vector4(0, 0, camera.NearClipPlane, 1), camera.ViewProjectionMatrix);
        var far = Vector4.Transform(new Vector4(0, 0, camera.FarClipPlane, 1), camera.ViewProjectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheLowestScreenCamera()
    {
        using var world = new World();
        using var scope = world.Enter();
        var low = NewCamera(false);
        low.Depth = -1;
        var textured = NewCamera(false);
        textured.Depth = -5;
        // Its depth of -5 is the lowest here, but drawing into a texture rules this camera out.
        textured.TargetTexture = new RenderTexture(4, 4);
        NewCamera(false).Depth = 3;
        Assert.Same(low, Camera.Main);

        var tagged = NewCamera(false);
        tagged.Depth = 10;
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(low, Camera.Main);
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance scales with the expected vector's length, but never drops below the plain
        /// value for short vectors.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * MathF.Max(1f, a.Length());
        /// <summary>
        /// Vectors that compare equal within a tolerance must share a hash, and only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
