using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Content;

/// <summary>Shows the cutter's progress in the HUD's label, fill bar and dial.</summary>
public sealed class ShowcaseHud : Behaviour
{
    // One string per whole percent, made up front, so the label changing costs no allocation.
    private static readonly string[] Percentages = [.. Enumerable.Range(0, 101).Select(p => $"Cut {p}%")];

    public ShowcaseDriver Driver = null!;
    public Text Title = null!;
    public Text Label = null!;
    public Image Bar = null!;
    public Image Fill = null!;
    public Image Dial = null!;

    protected override void LateUpdate()
    {
        var progress = Math.Clamp(Driver.Progress, 0f, 1f);
        Fill.FillAmount = progress;
        Dial.FillAmount = progress;
        Label.Value = Percentages[(int)(progress * 100f)];
    }
}
