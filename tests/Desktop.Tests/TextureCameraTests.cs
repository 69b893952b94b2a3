/*
 * Loads a scene headless, steps it three frames, and lets FrameSchedule collect the cameras that
 * draw into textures. Each one's target must be bound to a global texture name that the shader
 * library samples.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Rendering;
using SnipRun.Game.Content;

namespace SnipRun.Desktop.Tests;

public sealed class TextureCameraTests
{
    [Theory]
    [InlineData("game")]
    [InlineData("showcase")]
    public void EveryTextureCameraDrawsATextureSomeShaderSamples(string scene)
    {
        using var world = new World { Renderer = new HeadlessRenderer() };
        using var scope = world.Enter();
        world.Logger.Output = null;
        GameScenes.RegisterAll(world);
        world.Scenes.Load(scene);
        world.Run(3, 1f / 60f);
        var schedule = new FrameSchedule();
        schedule.Collect(world);

        Assert.NotEmpty(schedule.TextureCameras);
        foreach (var camera in schedule.TextureCameras)
        {
            // Matches by the texture bound now, not by name, so a camera whose target was never
            // set as a global finds no reader.
            var readers = ShaderLibrary.SampledTextures
                .Where(name => world.Rendering.GetGlobalTexture(world.Rendering.PropertyToId(name)) == camera.TargetTexture)
                .ToList();
            Assert.True(readers.Count > 0, $"'{camera.SceneObject.Name}' draws a texture no shader samples");
        }
    }
}
