/*
 * Exercises the pool of temporary render textures, the list of blits recorded for a frame, and
 * shader and global lookups by name. Each test makes a World and enters it first, because the
 * static calls on RenderTexture, Graphics and Shader take no world and act on the entered one.
 * Pool tests then read the counters and lists of that world's Rendering.Temporaries; blit tests
 * call Step to begin a frame and read Rendering.Blits after drawing. The scope is declared after
 * the world, so it is disposed first.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Tests.Shared;

namespace SnipRun.Engine.Tests.Rendering;

public sealed class RenderTexturePoolTests
{
    [Fact]
    public void ReleasedTexturesAreLentAgainForTheSameSizeOnly()
    {
        using var world = new World();
        using var scope = world.Enter();
        var pool = World.Current.Rendering.Temporaries;

        var a = RenderTexture.GetTemporary(64, 32);
        RenderTexture.ReleaseTemporary(a);
        var again = RenderTexture.GetTemporary(64, 32);
        // The sides are swapped but the area is the same, so a pool that matched by pixel count
        // alone would wrongly hand out a used texture here.
        var other = RenderTexture.GetTemporary(32, 64);
        var second = RenderTexture.GetTemporary(64, 32);

        Assert.Same(a, again);
        Assert.NotSame(a, other);
        Assert.NotSame(a, second);
        // Four loans and one return leave three in use. Only three were created, because the
        // second loan reused the first texture.
        Assert.Equal((4, 1, 3, 3), (pool.Taken, pool.Released, pool.InUse, pool.Created));
    }

    [Fact]
    public void TrimmingDropsTheFreeTexturesOfOtherSizesOnceAndKeepsTheRest()
    {
        using var world = new World();
        using var scope = world.Enter();
        var pool = World.Current.Rendering.Temporaries;
        var old = RenderTexture.GetTemporary(320, 240);
        var lent = RenderTexture.GetTemporary(320, 240);
        var current = RenderTexture.GetTemporary(400, 300);
        RenderTexture.ReleaseTemporary(old);
        RenderTexture.ReleaseTemporary(current);

        // Just one texture qualifies: old is free and 320x240. The other 320x240 is still lent,
        // and the free 400x300 is of the size being kept.
        Assert.Equal(1, pool.Trim(400, 300));

        var discarded = new List<RenderTexture>();
        pool.TakeDiscarded(discarded);
        Assert.Equal([old], discarded);
        // The list is passed again without clearing it: a texture handed over once must not be
        // added a second time, or its owner would free it twice.
        pool.TakeDiscarded(discarded);
        Assert.Single(discarded);
        // Still lent out, so still the pool's; the one of the new size stays to be lent again.
        Assert.Equal([lent, current], pool.All);
        Assert.Same(current, RenderTexture.GetTemporary(400, 300));
        RenderTexture.ReleaseTemporary(lent);
    }

    [Fact]
    public void ReleasingWhatThePoolDidNotLendThrows()
    {
        using var world = new World();
        using var scope = world.Enter();
        // Same size as the pooled one, so a matching size is not enough for a release to be
        // accepted.
        var own = new RenderTexture(8, 8);
        var temp = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(temp);

        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(own));
        // This one did come from the pool but is already back; accepting it twice could put it
        // among the free textures twice and lend it to two callers.
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(temp));
    }

    [Fact]
    public void EachWorldHasItsOwnPool()
    {
        using var first = new World();
        using var second = new World();
        // Both worlds exist but only the first is entered, so the loan must be counted there and
        // leave the second at zero.
        using var scope = first.Enter();
        var t = RenderTexture.GetTemporary(16, 16);

        Assert.Equal(0, second.Rendering.Temporaries.Taken);
        Assert.Equal(1, first.Rendering.Temporaries.InUse);
        RenderTexture.ReleaseTemporary(t);
    }

    [Fact]
    public void BlitsAreRecordedPerFrame()
    {
        using var world = new World();
        using var scope = world.Enter();
        var a = new RenderTexture(4, 4);
        var b = new RenderTexture(4, 4);
        world.Step(0.01f);
        Graphics.Blit(a, b);
        Graphics.Blit(b, null);
        Assert.Equal([new BlitCommand(a, b, null), new BlitCommand(b, null, null)], world.Rendering.Blits);

        // The next step starts a new list: the two earlier commands must be gone before the one
        // below is added.
        world.Step(0.01f);
        Graphics.Blit(b, a);
        Assert.Equal([new BlitCommand(b, a, null)], world.Rendering.Blits);
    }

    [Fact]
    public void BlitsDrawWithTheValuesTheirMaterialHadWhenRecorded()
    {
        // Two passes through one material with different directions, as a separable blur does.
        using var world = new World();
        using var scope = world.Enter();
        world.Step(0.01f);
        var a = new RenderTexture(4, 4);
        var b = new RenderTexture(4, 4);
        var material = new Material(Shader.Find(BuiltinShaders.Blur)!);
        var mask = new RenderTexture(2, 2);
        material.SetVector("_Dir", new Vector4(0, 1, 0, 0));
        material.SetFloat("_Radius", 2f);
        material.SetTexture("_Mask", mask);
        Graphics.Blit(a, b, material);
        // The same material object is changed between the two blits, so a command that merely kept
        // a reference to it would show these later values for the first pass.
        material.SetVector("_Dir", new Vector4(1, 0, 0, 0));
        material.SetFloat("_Radius", 5f);
        material.SetTexture("_Mask", null);
        Graphics.Blit(b, a, material);
        // Set after both blits, so 7 must appear in neither recorded command.
        material.SetVector("_Dir", new Vector4(7, 7, 7, 7));

        var blits = world.Rendering.Blits;
        Assert.Equal(new Vector4(0, 1, 0, 0), blits[0].Material!.GetVector("_Dir"));
        Assert.Equal(2f, blits[0].Material!.GetFloat("_Radius"));
        Assert.Same(mask, blits[0].Material!.GetTexture("_Mask"));
        Assert.Equal(new Vector4(1, 0, 0, 0), blits[1].Material!.GetVector("_Dir"));
        Assert.Equal(5f, blits[1].Material!.GetFloat("_Radius"));
        Assert.Null(blits[1].Material!.GetTexture("_Mask"));
        Assert.Equal(BuiltinShaders.Blur, blits[1].Material!.ShaderName);
    }

    [Fact]
    public void RecordingBlitsAllocatesNothingOnceWarm()
    {
        using var world = new World();
        using var scope = world.Enter();
        var a = new RenderTexture(4, 4);
        var material = new Material(Shader.Find(BuiltinShaders.Vignette)!);
        void Frames()
        {
            for (var i = 0; i < 50; i++)
            {
                world.Step(0.01f);
                // A different value each frame means the recorded material values must be
                // rewritten every time, not just found unchanged.
                material.SetFloat("_VignettePower", i);
                Graphics.Blit(a, null, material);
                Graphics.DrawOver(null, material);
            }
        }

        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));
        // One Blit and one DrawOver from the last step: both calls record into the same list, and
        // the 49 earlier frames of the run left nothing in it.
        Assert.Equal(2, world.Rendering.Blits.Count);
    }

    [Fact]
    public void ShadersAndGlobalsAreFoundByName()
    {
        using var world = new World();
        using var scope = world.Enter();
        Assert.NotNull(Shader.Find(BuiltinShaders.Lit));
        // An unknown name gives null instead of throwing, which is why other tests put a
        // null-forgiving mark after Find.
        Assert.Null(Shader.Find("No/Such/Shader"));

        var mask = new RenderTexture(8, 8);
        Shader.SetGlobalTexture(BuiltinShaders.ClipperTexture, mask);
        Shader.SetGlobalVector(BuiltinShaders.ClipperCameraPosition, new(1, 2, 3, 0));
        Shader.SetGlobalFloat("_Time", 2.5f);

        Assert.Same(mask, Shader.GetGlobalTexture(BuiltinShaders.ClipperTexture));
        Assert.Equal(new(1, 2, 3, 0), Shader.GetGlobalVector(BuiltinShaders.ClipperCameraPosition));
        Assert.Equal(2.5f, Shader.GetGlobalFloat("_Time"));
        Assert.Equal(Shader.PropertyToID("_Time"), Shader.PropertyToID("_Time"));
    }
}
