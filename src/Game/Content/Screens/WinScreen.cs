using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Content.Kit;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;
using static SnipRun.Game.Content.Screens.ScreenParts;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// The win screen: "Complete!", the level, the reward counting up with coins flying from it into the wallet
/// at the top, the score and the best, and Next. <see cref="Parts.AdSlot"/> is a hidden rect between the score
/// and Next, kept for a button that multiplies the reward: showing it (SetActive) opens a gap for it above
/// Next and grows the window (<see cref="SlotLayout"/>).
/// </summary>
public static class WinScreen
{
    public const int SortOrder = 10;
    public const string TitleText = "Complete!";
    public const string NextLabel = "Next";

    /// <summary>The window with the slot hidden; showing it adds <see cref="SlotSpace"/> to the height.</summary>
    public static readonly Vector2 Size = new(900f, 980f);
    public const float SlotSpace = 170f;
    public static readonly Vector2 AdSlotSize = new(640f, 140f);
    public static readonly Color Coin = Color.FromRgba32(0xFFC23AFF);
    public static readonly Color CoinInk = Color.FromRgba32(0x6B4A12FF);
    public static readonly Color WalletBack = Color.FromRgba32(0x2E2A33FF);

    public sealed record Parts(
        KitPanel Panel, Text Level, Text Reward, Text Wallet, Text Score, RewardSequence Sequence, MoneyFeedBack Coins,
        ButtonHolding Next, SceneObject AdSlot);

    public static Parts Build(World world, ScreenFlow flow)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(flow);
        var panel = Panel(world, "Win", Size, SortOrder);
        var window = panel.Window;

        var pill = new SceneObject("Wallet", window);
        UiKit.Place(pill.AddComponent<RectTransform>(), TopRight, new Vector2(-36f, -36f), new Vector2(300f, 96f));
        var pillImage = pill.AddComponent<Image>();
        pillImage.Color = WalletBack;
        pillImage.CornerRadius = 48f;
        pillImage.RaycastTarget = false;
        var wallet = Grow(UiKit.Label(pill, "$0", 52f, UiStyle.Label, 0f));

        Grow(UiKit.Of(world).Title(window, TitleText, Size.X - 80f, new Vector2(0f, -150f), Top));
        var level = Line(window, "Level 1", 60f, Muted, Top, new Vector2(0f, -300f), Size.X - 80f);
        // On the panel, text needs no outline; a large one would cost a dozen more passes over the biggest glyphs.
        var reward = Line(window, "+$0", 150f, UiStyle.MainButton, Top, new Vector2(0f, -400f), Size.X - 80f);
        var score = Line(window, "Score 0   Best 0", 52f, UiStyle.Ink, Top, new Vector2(0f, -620f), Size.X - 80f);
        var slot = Slot(window, "Ad Slot", AdSlotSize, 730f);
        var next = Stacked(world, window, NextLabel, 640f, 180f, 730f, flow.Next, main: true);
        var layout = window.AddComponent<SlotLayout>();
        layout.slot = slot;
        layout.window = window.GetComponent<RectTransform>();
        layout.below = [next.GetComponent<RectTransform>()!];
        layout.space = SlotSpace;
        panel.Scope.DefaultFocus = next;

        // Drawn over everything else in the window.
        var coinsObject = new SceneObject("Coins", window);
        coinsObject.AddComponent<RectTransform>().Stretch();
        var coins = coinsObject.AddComponent<MoneyFeedBack>();
        coins.cashGain = CoinTemplate(world);
        coins.poolCount = RewardSequence.MaxCoins;

        var sequence = window.AddComponent<RewardSequence>();
        sequence.rewardLabel = reward;
        sequence.walletLabel = wallet;
        sequence.coins = coins;
        sequence.from = reward.RectTransform;
        sequence.to = pill.GetComponent<RectTransform>();
        return new Parts(panel, level, reward, wallet, score, sequence, coins, next, slot);
    }

    /// <summary>A gold coin with its share of the reward on it; the share fades as the coin nears the wallet.</summary>
    public static SceneObject CoinTemplate(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var template = world.CreateTemplate("Coin");
        UiKit.Place(template.AddComponent<RectTransform>(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        var image = template.AddComponent<Image>();
        image.Color = Coin;
        image.CornerRadius = 60f;
        image.Shadow = new UiShadow(UiStyle.ButtonShadow, UiStyle.ButtonShadowOffset, UiStyle.ButtonShadowSoftness);
        image.RaycastTarget = false;
        // Sized as it is shown (RewardSequence): a follower re-subscribing on every show would allocate.
        var amount = UiKit.Label(template, "", RewardSequence.CoinTextSize, CoinInk, 0f);
        var animation = template.AddComponent<CashGainAnimation>();
        animation.text = amount;
        animation.duration = 0.6f;
        animation.rise = 0f;
        return template;
    }
}
