using SnipRun.Engine.Cameras;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Tweening;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Feedback;

/// <summary>
/// Switches the camera rig by cross-fading the mixing camera's child weights: the selected child to 1, every
/// other to 0. The weights are left unnormalised; the mixer divides by their sum.
/// </summary>
public sealed class MixingCameraController : Singleton<MixingCameraController>
{
    public MixingCamera? mixCam;
    public Ease easeType = Ease.OutQuad;
    public float changeDuration;
    /// <summary>The child a request for index 0 selects: index 0 means "the game view".</summary>
    public int gameCameraIndex;
    public int awakeCamIndex;
    public int editorCamIndex;
    /// <summary>The weight tween of child i at position i.</summary>
    public List<Tween?> currentTweens = [];

    protected override void Awake() => SetCamera(awakeCamIndex, 0f, easeType);

    public void SetCamera(int index) => SetCamera(index, changeDuration, easeType);

    public void SetCamera(int index, float time) => SetCamera(index, time, easeType);

    /// <summary>
    /// Fades to one child over <paramref name="time"/> seconds, starting from the weights reached so far. An
    /// index past the last child fades every child out. Ignored while this component is disabled.
    /// </summary>
    public void SetCamera(int index, float time, Ease easeType)
    {
        if (!IsActiveAndEnabled || mixCam is not { } mixer)
            return;
        var selected = index == 0 ? gameCameraIndex : index;
        var count = mixer.ChildCount;
        for (var i = 0; i < count; i++)
        {
            if (i < currentTweens.Count && currentTweens[i] is { } running)
                running.Kill();
            var child = i;
            var tween = Tween.Float(mixer, () => mixer.GetWeight(child), w => mixer.SetWeight(child, w), i == selected ? 1f : 0f, time)
                .SetEase(easeType);
            // A zero-length switch lands now, so that the same frame already sees it.
            if (time <= 0f)
                tween.Kill(complete: true);
            if (i < currentTweens.Count)
                currentTweens[i] = tween;
            else
                currentTweens.Add(tween);
        }
    }

    public void SetChangeDuration(float time) => changeDuration = time;
}
