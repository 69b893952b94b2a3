using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Timing;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Scoring;

/// <summary>
/// The run's score with a combo multiplier: every <see cref="minimumFoodCacheForStepUp"/> points collected
/// raise it by one up to <see cref="maxMultiplicatorStep"/>, a malus takes two off. The best score is stored
/// the moment it is beaten.
/// </summary>
public sealed class ComboManager : Singleton<ComboManager>
{
    public const string BestScoreKey = "bestscore";

    private const float SmoothingRate = 8f;

    // Designer data.
    public Text? highScoreText;
    public Text? INGAMEhighScoreText;
    public Text? ENDhighScoreText;
    public Text? scoreText;
    public Text? comboText;
    public Image? comboBar;
    public float pointPerFood;
    public float minimumFoodCacheForStepUp = 100f;
    public float maxMultiplicatorStep;
    public Color emptyBarColor = Color.Clear;
    public Color fullBarColor = Color.Clear;

    // Runtime state.
    public float playerCurrentScore;
    public float currentMultiplicator;
    public float pointInCache;
    public float targetFillAmount;

    protected override void Awake()
    {
        var best = World.Preferences.GetNonNegativeInt(BestScoreKey);
        LabelText.Set(highScoreText, "BEST: ", best, null);
        LabelText.Set(INGAMEhighScoreText, "BEST: ", best, null);

        currentMultiplicator = 1f;
        pointInCache = 0f;
        playerCurrentScore = 0f;
        comboBar!.FillAmount = 0f;
        targetFillAmount = 0f;

        PaintBar();
        LabelText.Set(scoreText, null, (int)playerCurrentScore, null);
        ShowMultiplier();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the bar over <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        var bar = comboBar!;
        bar.FillAmount = Mathx.Lerp(bar.FillAmount, targetFillAmount, dt * SmoothingRate);
    }

    public void AddScore()
    {
        playerCurrentScore += pointPerFood * currentMultiplicator;
        LabelText.Set(scoreText, null, (int)playerCurrentScore, null);
        LabelText.Set(ENDhighScoreText, "SCORE: ", playerCurrentScore, null);
        pointInCache += pointPerFood;
        CheckCache();
        SaveScore();
    }

    public void Malus()
    {
        pointInCache = 0f;
        currentMultiplicator = Mathx.Clamp(currentMultiplicator - 2f, 1f, maxMultiplicatorStep);
        ShowMultiplier();
        CheckCache();
    }

    /// <summary>At most one step per call; points past the threshold go with the reset.</summary>
    public void CheckCache()
    {
        if (pointInCache >= minimumFoodCacheForStepUp && currentMultiplicator < maxMultiplicatorStep)
        {
            currentMultiplicator = Mathx.Clamp(currentMultiplicator + 1f, 1f, maxMultiplicatorStep);
            ShowMultiplier();
            pointInCache = 0f;
        }
        // Overall progress across all steps; the top step starts at 0.7 × (max − 1) / max.
        targetFillAmount = (pointInCache + (currentMultiplicator - 1f) * minimumFoodCacheForStepUp)
            / (minimumFoodCacheForStepUp * maxMultiplicatorStep) * 0.7f;
        // The colour follows the displayed fill, not the new target, so it lags the bar.
        PaintBar();
    }

    public void SaveScore()
    {
        var prefs = World.Preferences;
        if (playerCurrentScore > prefs.GetInt(BestScoreKey))
        {
            prefs.SetInt(BestScoreKey, (int)playerCurrentScore);
            LabelText.Set(INGAMEhighScoreText, "BEST: ", prefs.GetInt(BestScoreKey), null);
        }
    }

    public float GetFactorFull() => comboBar!.FillAmount * 1.1f;

    public float GetFactorSpeedFull() => comboBar!.FillAmount * 1.15f;

    private void ShowMultiplier() => LabelText.Set(comboText, "x", currentMultiplicator, null);

    private void PaintBar()
    {
        var bar = comboBar!;
        var c = Color.Lerp(emptyBarColor, fullBarColor, bar.FillAmount);
        bar.Color = new Color(c.R, c.G, c.B, c.A);
        if (comboText is not null)
            comboText.Color = bar.Color;
    }
}
