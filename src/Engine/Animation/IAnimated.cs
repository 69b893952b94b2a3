namespace SnipRun.Engine.Animation;

/// <summary>A component the animation phase advances once a frame while it is enabled.</summary>
internal interface IAnimated
{
    bool UseUnscaledTime { get; }

    void Advance(float deltaTime);
}
