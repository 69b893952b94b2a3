using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// The win screen's reward: the amount counts up, then coins carrying equal shares of it fly in an arc from the
/// amount to the wallet, which counts up by each share as its coin lands. The coins are the money feedback's
/// pooled pop-ups. Every text it shows is made when it begins, so the frames it plays allocate nothing.
/// </summary>
public sealed class RewardSequence : Behaviour
{
    public const int MaxCoins = 8;
    public const int MaxCountSteps = 30;

    /// <summary>The size of the share written on a coin, before large text.</summary>
    public const float CoinTextSize = 52f;

    public Text? rewardLabel;
    public Text? walletLabel;
    public MoneyFeedBack? coins;

    /// <summary>Where the coins leave from and where they land.</summary>
    public RectTransform? from;
    public RectTransform? to;

    public int coinCount = 5;
    public float countSeconds = 0.7f;
    public float coinInterval = 0.12f;
    public float flightSeconds = 0.6f;

    /// <summary>How high the coins' arc climbs, in canvas units.</summary>
    public float arcHeight = 220f;

    private static readonly float[] Spread = [-0.35f, 0.25f, -0.1f, 0.4f, 0f, -0.25f, 0.15f, 0.3f];

    private readonly string[] rewardTexts = new string[MaxCountSteps + 1];
    private readonly string[] walletTexts = new string[MaxCoins + 1];
    private readonly int[] coinLabels = new int[MaxCoins];
    private int steps;
    private int coinsUsed;
    private float time;
    private int launched;
    private int landed;
    private float bump = -1f;

    /// <summary>The reward being shown and the balance once every coin has landed.</summary>
    public int Reward { get; private set; }

    public int BalanceAfter { get; private set; }

    public bool IsPlaying { get; private set; }

    public int CoinsLanded => landed;

    /// <summary>
    /// Starts the sequence for <paramref name="reward"/> added to a wallet that held <paramref name="balanceBefore"/>.
    /// The amount counts up from <paramref name="shown"/>, money shown before that this reward adds to (a reward
    /// multiplied after the first count).
    /// </summary>
    public void Begin(int balanceBefore, int reward, int shown = 0)
    {
        Stop();
        Reward = Math.Max(0, reward);
        BalanceAfter = (int)Math.Clamp((long)balanceBefore + Reward, 0, int.MaxValue);
        steps = Math.Clamp(Reward, 1, MaxCountSteps);
        var from = Math.Max(0, shown);
        for (var i = 0; i <= steps; i++)
            rewardTexts[i] = "+" + Cash((int)Math.Min(from + (long)Reward * i / steps, int.MaxValue));
        coinsUsed = coins is null || Reward == 0 ? 0 : Math.Clamp(coinCount, 1, Math.Min(MaxCoins, coins.cashGainGOs.Count));
        for (var k = 0; k <= coinsUsed; k++)
            walletTexts[k] = Cash(balanceBefore + (coinsUsed == 0 ? 0 : (int)((long)Reward * k / coinsUsed)));
        time = 0f;
        launched = 0;
        landed = 0;
        bump = -1f;
        IsPlaying = true;
        Show(rewardLabel, rewardTexts[0]);
        Show(walletLabel, walletTexts[0]);
    }

    /// <summary>Jumps to the end: the full amount shown, every coin landed.</summary>
    public void Finish()
    {
        if (!IsPlaying)
            return;
        Show(rewardLabel, rewardTexts[steps]);
        Show(walletLabel, walletTexts[coinsUsed]);
        landed = coinsUsed;
        Stop();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!IsPlaying)
            return;
        time += World.Time.DeltaTime;
        Show(rewardLabel, rewardTexts[Math.Min(steps, (int)(time / MathF.Max(countSeconds, 1e-3f) * steps))]);
        while (launched < coinsUsed && time >= countSeconds + launched * coinInterval)
            Launch();
        for (var k = landed; k < launched; k++)
            Fly(k);
        Bump();
        if (landed == coinsUsed && time >= countSeconds)
        {
            Show(rewardLabel, rewardTexts[steps]);
            IsPlaying = bump >= 0f;
        }
    }

    private void Launch()
    {
        var feedback = coins!;
        var k = launched++;
        coinLabels[k] = feedback.cashGainsIndex;
        var share = (long)Reward * (k + 1) / coinsUsed - (long)Reward * k / coinsUsed;
        if (feedback.cashGainTexts[coinLabels[k]] is { } text)
            text.FontSize = CoinTextSize * PlayerSettings.TextScale(World);
        feedback.ShowFeedback(share);
        Fly(k);
    }

    private void Fly(int k)
    {
        var label = coins!.cashGainGOs[coinLabels[k]];
        var u = (time - countSeconds - k * coinInterval) / MathF.Max(flightSeconds, 1e-3f);
        if (u >= 1f)
        {
            if (k == landed)
                Land(label);
            return;
        }
        if (from is null || to is null || label.GetComponent<RectTransform>() is not { } rect)
            return;
        var a = from.ScreenRect.Center;
        var b = to.ScreenRect.Center;
        var unit = from.PixelsPerUnit.Y;
        u = MathF.Max(0f, u);
        var eased = u * u * (3f - 2f * u);
        var side = Spread[k % Spread.Length] * arcHeight * unit * (1f - u);
        var lift = MathF.Sin(MathF.PI * u) * arcHeight * unit;
        var point = Vector2.Lerp(a, b, eased) + new Vector2(side, -lift);
        rect.AnchoredPosition = rect.AnchoredPositionFor(point);
    }

    private void Land(SceneObject label)
    {
        label.SetActive(false);
        landed++;
        Show(walletLabel, walletTexts[landed]);
        if (!PlayerSettings.IsReducedMotion(World))
            bump = 0f;
    }

    /// <summary>The wallet swells a little as a coin lands.</summary>
    private void Bump()
    {
        if (bump < 0f || to is null)
            return;
        bump += World.Time.DeltaTime;
        const float Seconds = 0.18f;
        var s = bump >= Seconds ? 1f : 1f + 0.12f * MathF.Sin(MathF.PI * bump / Seconds);
        to.Transform.LocalScale = new Vector3(s, s, 1f);
        if (bump >= Seconds)
            bump = -1f;
    }

    private void Stop()
    {
        IsPlaying = false;
        if (to is not null && bump >= 0f)
            to.Transform.LocalScale = Vector3.One;
        bump = -1f;
        if (coins is null)
            return;
        for (var k = landed; k < launched; k++)
            coins.cashGainGOs[coinLabels[k]].SetActive(false);
        launched = landed;
    }

    private static void Show(Text? label, string? text)
    {
        if (label is not null && text is not null)
            label.Value = text;
    }

    internal static string Cash(int amount) => "$" + UnitConversion.CashUnit(amount, false);
}
