using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>
/// The frame-rate counter: shown only when the build's settings ask for it. While shown, its label reads the
/// frames per second of real time, refreshed twice a second; each figure's text is made once and reused.
/// </summary>
public sealed class FpsDisplay : Behaviour
{
    private const float RefreshSeconds = 0.5f;
    private const int MaxShown = 999;

    public SettingsData? gameSettingV;

    private readonly string?[] labels = new string?[MaxShown + 1];
    private Text? label;
    private float elapsed;
    private int frames;

    /// <summary>The last figure shown.</summary>
    public int Shown { get; private set; }

    protected override void Awake()
    {
        label = GetComponent<Text>();
        SceneObject.SetActive(gameSettingV?.showFPS == true);
    }

    protected override void Update()
    {
        frames++;
        elapsed += World.Time.UnscaledDeltaTime;
        if (elapsed < RefreshSeconds)
            return;
        Shown = Math.Clamp((int)MathF.Round(frames / elapsed), 0, MaxShown);
        frames = 0;
        elapsed = 0f;
        if (label is not null)
            label.Value = labels[Shown] ??= Shown + " FPS";
    }
}
