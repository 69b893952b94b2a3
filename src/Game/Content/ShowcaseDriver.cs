using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Content;

/// <summary>Moves the cutter down the sheet and extrudes its trail one cross-section at a time.</summary>
public sealed class ShowcaseDriver : Behaviour
{
    public const float StartZ = -3.5f;
    public const float EndZ = 7.5f;
    public const float Speed = 3f;
    public const float SlitHalfWidth = 0.16f;

    /// <summary>Cross-sections closer than this to the previous one are skipped, so the trail does not depend on the frame rate.</summary>
    private const float Spacing = 0.02f;

    public Mesh Trail = null!;
    public Transform Blade = null!;

    private float z = StartZ;
    private float lastZ = float.NegativeInfinity;

    /// <summary>How far the cutter is along the sheet, 0 to 1: for the fill bar.</summary>
    public float Progress => (z - StartZ) / (EndZ - StartZ);

    public int Loops { get; private set; }

    /// <summary>The cutter's path over the sheet: x for a given z.</summary>
    public static float PathX(float z) => 0.9f * MathF.Sin(0.7f * z);

    protected override void Start()
    {
        var loops = (int)((EndZ - StartZ) / Spacing) + 2;
        Trail.EnsureCapacity(loops * 2, loops * 6);
        Place();
    }

    protected override void Update()
    {
        z += Speed * Engine.Timing.Time.DeltaTime;
        if (z > EndZ)
        {
            z = StartZ;
            lastZ = float.NegativeInfinity;
            Trail.Clear();
            Loops = 0;
        }
        Place();
    }

    private void Place()
    {
        var x = PathX(z);
        Blade.Position = new Vector3(x, 0.25f, z);
        var slope = 0.9f * 0.7f * MathF.Cos(0.7f * z);
        Blade.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan(slope), 0f, 0f);
        if (z - lastZ < Spacing)
            return;
        lastZ = z;
        AppendCrossSection(x, z, slope);
    }

    private void AppendCrossSection(float x, float z, float slope)
    {
        // Side-to-side across the direction of travel.
        var side = Vector3.Normalize(new Vector3(1f, 0f, -slope)) * SlitHalfWidth;
        var center = new Vector3(x, 0.01f, z);
        Span<Vector3> section = [center - side, center + side];
        var first = Trail.AppendVertices(section);
        Loops++;
        if (first == 0)
            return;
        Span<int> quad = [first - 2, first, first + 1, first - 2, first + 1, first - 1];
        Trail.AppendTriangles(quad);
    }
}
