using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Ui;

/// <summary>Grows the label on its object with the large-text switch, from the size it was authored at.</summary>
public sealed class LargeTextFollower : Behaviour
{
    public Text? text;
    /// <summary>The authored size, kept when the label wakes.</summary>
    public float baseSize;

    private Action<bool>? onChange;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (text is not null)
            baseSize = text.FontSize;
    }

    protected override void OnEnable()
    {
        onChange ??= Apply;
        DataProvider<bool>.RegisterOnValueChange(PlayerSettings.LargeTextValue, onChange);
        Apply(PlayerSettings.IsLargeText(World));
    }

    protected override void OnDisable()
    {
        if (onChange is not null)
            DataProvider<bool>.UnregisterOnValueChange(PlayerSettings.LargeTextValue, onChange);
    }

    private void Apply(bool large)
    {
        if (text is not null)
            text.FontSize = baseSize * (large ? PlayerSettings.LargeTextScale : 1f);
    }
}
