using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.StateMachine;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Kit;

public sealed partial class UiKit
{
    public const string CoverInName = "CoverIn";
    public const string CoverOutName = "CoverOut";
    public const string TransitionInClip = "TransitionIn";
    public const string TransitionOutClip = "TransitionOut";

    /// <summary>
    /// The transition overlay over everything (<paramref name="sortOrder"/>): a sheet of the game's orange wipes
    /// across the window from the left in 0.5 s, and off to the right in 0.4 s, at any window shape. Trigger it from
    /// scene wiring; <paramref name="machine"/> takes its state requests.
    /// </summary>
    public TransitionScreenManager Transition(
        World world, StateMachineDescription? machine = null, int sortOrder = 100, bool outOnAwake = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var hold = world.HoldActivation();
        var root = world.CreateObject("Transition");
        FitToWindow(root.AddComponent<Canvas>(), sortOrder);
        root.AddComponent<FocusScope>();

        var screenObject = new SceneObject("Screen", root);
        screenObject.AddComponent<RectTransform>().Stretch();
        Cover(screenObject, CoverInName, FillOrigin.Left);
        Cover(screenObject, CoverOutName, FillOrigin.Right);
        var player = screenObject.AddComponent<ClipPlayer>();
        player.AddClip(TransitionIn).AddClip(TransitionOut);
        var screen = screenObject.AddComponent<TransitionScreen>();
        screen.inAnimClip = TransitionInClip;
        screen.outAnimClip = TransitionOutClip;

        var manager = root.AddComponent<TransitionScreenManager>();
        manager.stateMachine = machine;
        manager.outOnAwake = outOnAwake;
        manager.transitionScreen = screen;
        return manager;
    }

    /// <summary>The wipe in: the left-anchored cover fills the window.</summary>
    public AnimationClip TransitionIn => transitionIn ??= new ClipBuilder(TransitionInClip)
        .ImageFillAmount(TrackTarget.Child(CoverInName), k => k.Key(0f, 0f).Key(UiStyle.CoverSeconds, 1f, Ease.InOutCubic))
        .ImageFillAmount(TrackTarget.Child(CoverOutName), k => k.Key(0f, 0f))
        .Build();

    /// <summary>The wipe out, whose first frame is the covered window: the right-anchored cover shrinks away.</summary>
    public AnimationClip TransitionOut => transitionOut ??= new ClipBuilder(TransitionOutClip)
        .ImageFillAmount(TrackTarget.Child(CoverInName), k => k.Key(0f, 0f))
        .ImageFillAmount(TrackTarget.Child(CoverOutName), k => k.Key(0f, 1f).Key(UiStyle.UncoverSeconds, 0f, Ease.InOutCubic))
        .Build();

    private AnimationClip? transitionIn;
    private AnimationClip? transitionOut;

    private static void Cover(SceneObject parent, string name, FillOrigin origin)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = UiStyle.Cover;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = origin;
        image.FillAmount = 0f;
    }
}
