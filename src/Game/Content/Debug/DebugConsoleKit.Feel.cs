using SnipRun.Engine.Core;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Debug;

public static partial class DebugConsoleKit
{
    /// <summary>
    /// The kit's button feel on unscaled time: the console stops the clock, and its buttons must still squash and
    /// settle. One per world, made on first use.
    /// </summary>
    private static ButtonAnimations UnscaledFeel(World world, UiKit kit)
    {
        var slot = world.GetService<FeelSlot>();
        if (slot.Feel is { } made)
            return made;
        var from = kit.ButtonFeel;
        var feel = DataAsset.Create<ButtonAnimations>("Debug Button Feel");
        feel.animStrength = from.animStrength;
        feel.inputAnim = from.inputAnim;
        feel.downAnimDuration = from.downAnimDuration;
        feel.scaleWay = from.scaleWay;
        feel.downEaseType = from.downEaseType;
        feel.upAnimDuration = from.upAnimDuration;
        feel.upEaseType = from.upEaseType;
        feel.upEaseOvershoot = from.upEaseOvershoot;
        feel.loopAnim = from.loopAnim;
        feel.loopCurve = from.loopCurve;
        feel.duration = from.duration;
        feel.interval = from.interval;
        feel.useUnscaledTime = true;
        slot.Feel = feel;
        return feel;
    }

    private sealed class FeelSlot
    {
        public ButtonAnimations? Feel;
    }
}
