/*
 * Checks the two ways ShadowFrustum places a shadow map's box: Fit, around a focus point, and
 * FitView, around what a camera sees up to a distance. Both tests send world points through
 * MapPoint, whose results run from 0 to 1 across the map, and judge the box by where the points
 * land.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class ShadowFrustumTests
{
    /// <summary>
    /// Normalized because the raw vector is only about 0.99 long; the negative Y makes it point
    /// downwards.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));

    [Fact]
    public void TheMapsTexelsStayPutOnTheGroundAsTheFocusMoves()
    {
        const int resolution = 256;
        var point = new Vector3(1.3f, 0f, 2.7f);
        var first = ShadowFrustum.Fit(Light, Vector3.Zero, 8f, resolution);

        for (var step = 1; step < 20; step++)
        {
            // Sub-texel and several-texel moves alike: the point lands at the same place within its texel.
            var moved = ShadowFrustum.Fit(Light, new Vector3(step * 0.037f, step * 0.01f, step * 0.053f), 8f, resolution);
            // Scaling by the resolution turns map coordinates into texels, and dropping the whole
            // part leaves the place within a texel. Landing at 100.25 and then 103.25 passes,
            // since the shift is a whole number of texels; 100.25 and 100.75 would not.
            var a = first.MapPoint(point) * resolution;
            var b = moved.MapPoint(point) * resolution;
            Assert.Equal(a.X - MathF.Floor(a.X), b.X - MathF.Floor(b.X), 0.01f);
            Assert.Equal(a.Y - MathF.Floor(a.Y), b.Y - MathF.Floor(b.Y), 0.01f);
        }
    }

    [Fact]
    public void TheBoxFittedToAViewHoldsWhatTheViewSeesUpToTheShadowDistance()
    {
        using var world = new World();
        using var scope = world.Enter();
        var obj = world.CreateObject("camera");
        obj.Transform.Position = new Vector3(-1.5f, 2.6f, -3.4f);
        obj.Transform.Rotation = Mathx.LookRotation(new Vector3(1.5f, -2.5f, 6f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.Aspect = 9f / 16f;
        const float distance = 18f;

        var frustum = ShadowFrustum.FitView(camera, distance, Light, 1024);

        var inside = 0;
        for (var x = 0; x <= 10; x++)
        {
            for (var y = 0; y <= 10; y++)
            {
                // Eleven steps from 0 to the full width and height include the edges and corners,
                // where a box that is too small fails first.
                var ray = camera.ScreenPointToRay(new Vector2(x / 10f * camera.PixelWidth, y / 10f * camera.PixelHeight));
                // Samples at 1, 9 and 17.1 units, the last just short of the 18 the box was fitted
                // to.
                foreach (var along in (ReadOnlySpan<float>)[1f, distance * 0.5f, distance * 0.95f])
                {
                    var p = frustum.MapPoint(ray.GetPoint(along));
                    Assert.InRange(p.X, 0f, 1f);
                    Assert.InRange(p.Y, 0f, 1f);
                    Assert.InRange(p.Z, 0f, 1f);
                    inside++;
                }
            }
        }
        // 11 columns by 11 rows by 3 distances.
        Assert.Equal(363, inside);
        // No bigger than it must be: its texels are a few centimetres on a 1024 map.
        Assert.InRange(frustum.TexelSize, 0.005f, 0.05f);

        // With a floor under the camera, the view's lower edges end on it: a smaller box, finer texels, and
        // what the view sees of the floor still inside.
        var floored = ShadowFrustum.FitView(camera, distance, Light, 1024, floor: obj.Transform.Position.Y - 3f);
        Assert.True(floored.TexelSize < frustum.TexelSize * 0.85f, $"{floored.TexelSize} against {frustum.TexelSize}");
        for (var x = 0; x <= 10; x++)
        {
            var ray = camera.ScreenPointToRay(new Vector2(x / 10f * camera.PixelWidth, 0f));
            // Distance along the ray to the floor: height above it divided by the descent per
            // unit. A ray 3 above the floor falling 0.6 per unit meets it at 5. This needs a ray
            // that points down, as the bottom row of this tilted camera's view does.
            var toFloor = (ray.Origin.Y - (obj.Transform.Position.Y - 3f)) / -ray.Direction.Y;
            var p = floored.MapPoint(ray.GetPoint(MathF.Min(toFloor, distance * 0.95f)));
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
        }
    }
}
