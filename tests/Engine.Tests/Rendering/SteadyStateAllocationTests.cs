/*
 * Steps a world holding a camera with two image effects, a particle system and a mesh that grows
 * every frame, and demands that no managed memory is allocated once everything is warm. The nested
 * behaviours supply the per-frame work, and the test compares the allocation count after a warm-up
 * run.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class SteadyStateAllocationTests
{
    private sealed class Extruder : Behaviour
    {
        public Mesh Mesh = null!;
        public MeshUploadPlanner Planner = null!;
        public GpuMeshPlan Plan = null!;
        /// <summary>
        /// Never reset, so the mesh keeps growing through the warm-up and every measured run.
        /// </summary>
        private int loop;

        protected override void Update()
        {
            // Scratch space lives on the stack, since an array here would be counted as garbage of
            // the frame.
            Span<Vector3> p = stackalloc Vector3[4];
            Span<Vector2> uv = stackalloc Vector2[4];
            Span<int> tris = stackalloc int[24];
            MeshUploadPlannerTests.AppendLoop(Mesh, loop++, p, uv, tris);
            Planner.Plan(Mesh, Plan);
            Mesh.AcknowledgeUpload();
        }
    }

    private sealed class CopyEffect : Behaviour, IPostProcess
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            var t = RenderTexture.GetTemporary(source.Width / 2, source.Height / 2);
            Graphics.Blit(source, t);
            Graphics.Blit(t, destination);
            // Returned within the same call, so the next effect and the next frame can borrow it
            // again and none is in use at the end.
            RenderTexture.ReleaseTemporary(t);
        }
    }

    [Fact]
    public void FramesWithParticlesPostProcessingAndMeshAppendsAllocateNothing()
    {
        using var world = new World { Renderer = new HeadlessRenderer() };
        using var scope = world.Enter();
        var cam = new SceneObject("cam");
        cam.AddComponent<Camera>();
        cam.AddComponent<CopyEffect>();
        cam.AddComponent<CopyEffect>();
        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        // 200 a second living half a second settle at about 100 alive, well above the 50 asserted
        // below.
        fx.RateOverTime = 200f;
        fx.StartLifetime = 0.5f;
        fx.ColorOverLifetime = new LifeGradient { End = Color.Clear };
        var extruder = new SceneObject("trail").AddComponent<Extruder>();
        extruder.Mesh = new Mesh();
        extruder.Mesh.MarkDynamic();
        // One loop a frame: room for the warm-up and every measured run, so none of them grows the mesh.
        extruder.Mesh.EnsureCapacity(4 * 1100, 24 * 1100);
        extruder.Planner = new MeshUploadPlanner { DynamicMinimumVertices = 65_535 };
        extruder.Plan = new GpuMeshPlan();

        // Warm up: pools fill, buffers reach their size, caches settle.
        world.Run(120, 1f / 60f);
        // The 1100 reserved loops cover 120 warm-up frames and three runs of 300, 1020 in all;
        // more or longer runs need a larger reserve.
        var allocated = Allocations.Fewest(() => world.Run(300, 1f / 60f));

        Assert.True(fx.ParticleCount > 50);
        Assert.Equal(0, world.Rendering.Temporaries.InUse);
        Assert.Equal(0, allocated);
    }
}
