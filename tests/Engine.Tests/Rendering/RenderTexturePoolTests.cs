using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;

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
        var other = RenderTexture.GetTemporary(32, 64);
        var second = RenderTexture.GetTemporary(64, 32);

        Assert.Same(a, again);
        Assert.NotSame(a, other);
        Assert.NotSame(a, second);
        Assert.Equal((4, 1, 3, 3), (pool.Taken, pool.Released, pool.InUse, pool.Created));
    }

    [Fact]
    public void ReleasingWhatThePoolDidNotLendThrows()
    {
        using var world = new World();
        using var scope = world.Enter();
        var own = new RenderTexture(8, 8);
        var temp = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(temp);

        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(own));
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(temp));
    }

    [Fact]
    public void EachWorldHasItsOwnPool()
    {
        using var first = new World();
        using var second = new World();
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

        world.Step(0.01f);
        Graphics.Blit(b, a);
        Assert.Equal([new BlitCommand(b, a, null)], world.Rendering.Blits);
    }

    [Fact]
    public void ShadersAndGlobalsAreFoundByName()
    {
        using var world = new World();
        using var scope = world.Enter();
        Assert.NotNull(Shader.Find(BuiltinShaders.Lit));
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
