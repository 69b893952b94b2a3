using System.Collections;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;

namespace SnipRun.Game.TopDown;

/// <summary>
/// A task place. Hidden until the scene opens it (<see cref="Activation"/>), which shows its marker and
/// registers it for the tracker; <see cref="Deactivation"/>, or switching its object off, closes the marker and
/// unregisters it. <see cref="ObjectTaken"/> only closes the marker.
/// </summary>
public sealed class PointerTarget : Behaviour
{
    public const float ReopenDelay = 1f;

    public static readonly int OpenId = AnimatorIds.Of("Open");
    public static readonly int CloseId = AnimatorIds.Of("Close");

    public PointerTargetsRuntimeRef? pointerTargetsRuntimeRef;
    public AnimationStateMachine? animator;
    public TargetType targetType = TargetType.Global;
    public bool showArrow = true;

    public void Init()
    {
        if (animator is not null)
            animator.Enabled = false;
        SceneObject.SetActive(false);
    }

    public void Activation()
    {
        SceneObject.SetActive(true);
        if (animator is not null)
        {
            animator.Enabled = true;
            animator.ResetToInitialPose();
        }
        pointerTargetsRuntimeRef?.AddPointerTarget(Transform, needPath: true);
    }

    public void Deactivation()
    {
        animator?.SetTrigger(CloseId);
        pointerTargetsRuntimeRef?.RemovePointerTarget(Transform);
    }

    /// <summary>The object was picked up: the marker closes, the place stays registered.</summary>
    public void ObjectTaken() => animator?.SetTrigger(CloseId);

    /// <summary>For other components to run: opens the marker again a second of game time later.</summary>
    public IEnumerator ReActivateWithDelay()
    {
        var left = ReopenDelay;
        while (left > 0f)
        {
            left -= World.Time.DeltaTime;
            yield return null;
        }
        animator?.SetTrigger(OpenId);
    }

    protected override void Awake()
    {
        if (!showArrow && Transform.ChildCount > 0)
            Transform.GetChild(0).SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    protected override void OnDisable() => Deactivation();
}
