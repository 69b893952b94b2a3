namespace SnipRun.Game.Scoring;

/// <summary>A pop-up's animation, which the money feedback replays from its first frame on every show.</summary>
public interface IFrameAnimation
{
    void PlayFromStart();
}
