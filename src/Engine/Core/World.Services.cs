namespace SnipRun.Engine.Core;

public sealed partial class World
{
    // Frame hooks of the services; each is filled in by the partial file of the service it drives.
    partial void BeginFrameInput(float unscaledDeltaTime);

    partial void AdvanceTweens(float scaledDeltaTime, float unscaledDeltaTime);

    partial void EndFrameStorage();
}
