/*
 * Checks that a wallet loads its balance from preferences, changes it within zero and the largest
 * int, announces the change and then stores it. The Wallet helper creates a money asset and a
 * component bound to it; the asset's name decides both the storage key and which other data assets
 * share the value. Tests read the result from the asset, from the preferences, or from a label
 * bound to the same name.
 */
using SnipRun.Engine.Core;
using SnipRun.Engine.Storage;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.Scoring;
using SnipRun.Game.Ui;
using SnipRun.Tests.Shared;

namespace SnipRun.Game.Tests.Scoring;

public sealed class WalletManagerTests
{
    /// <summary>
    /// Builds a wallet bound to a new money asset of the given name. Call it inside an entered
    /// world, after writing any stored balance the test needs, because the wallet reads the store
    /// when it activates.
    /// </summary>
    private static WalletManager Wallet(World world, string assetName, out MoneyData money)
    {
        money = DataAsset.Create<MoneyData>(assetName);
        WalletManager wallet;
        // Activation waits until the end of this block, so the money asset is already assigned
        // when the wallet starts. Without the hold, it would start with no asset to load into.
        using (world.HoldActivation())
        {
            wallet = world.CreateObject("wallet").AddComponent<WalletManager>();
            wallet.moneyData = money;
        }
        return wallet;
    }

    [Theory]
    [InlineData(250, 250)]
    [InlineData(null, 0)]
    [InlineData(-5, 0)] // damaged: no balance the game keeps across a restart is negative
    public void CreationReadsTheStoredBalance(int? stored, int expected)
    {
        using var world = TestWorlds.Quiet();
        using var scope = world.Enter();
        // A null row writes no key at all, which covers a first launch.
        if (stored is { } value)
            world.Preferences.SetInt("Money_Data_Value", value);

        Wallet(world, "Money", out var money);

        Assert.Equal(expected, money.Value);
    }

    /// <summary>
    /// Results are clamped at both ends. 10 minus 15 would be -5 and becomes 0; 100 minus
    /// int.MinValue would be 2147483748, past the int range, and becomes int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(10, "spend", 15, 0)] // no balance check, but never a debt: a stored negative reads back as damaged
    [InlineData(10, "spend", 4, 6)]
    [InlineData(-5, "add", 5, 0)]
    [InlineData(0, "add", 1500, 1500)]
    [InlineData(int.MaxValue - 5, "add", 10, int.MaxValue)] // saturates rather than wrapping
    [InlineData(5, "spend", 10, 0)]
    [InlineData(100, "spend", int.MinValue, int.MaxValue)]
    public void AddingAndSpendingChangeTheValueAndTheStore(int start, string op, int amount, int expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var wallet = Wallet(world, "Money", out var money);
        // The start value is set on the asset after creation, since a negative balance placed in
        // the store would already have been read as 0.
        money.Value = start;

        if (op == "add")
            wallet.AddMoney(amount);
        else
            wallet.SpendMoney(amount);

        Assert.Equal(expected, money.Value);
        Assert.Equal(expected, world.Preferences.GetInt("Money_Data_Value"));
    }

    [Fact]
    public void ListenersHearTheChangeBeforeItIsStored()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Preferences.SetInt("Gold_Data_Value", 10);
        var wallet = Wallet(world, "Gold", out var money);
        var seen = new List<(int Value, int Stored)>();
        // The listener reads the store at the moment of the event. Adding 5 to 10 reports 15 while
        // 10 is still stored; spending 20 reports 0 while 15 is stored, which also shows that the
        // first change was written in between.
        money.OnValueChange += value => seen.Add((value, world.Preferences.GetInt("Gold_Data_Value")));

        wallet.AddMoney(5);
        wallet.SpendMoney(20);

        Assert.Equal([(15, 10), (0, 15)], seen);
    }

    [Fact]
    public void TheBalanceSurvivesARestartUnderTheAssetsName()
    {
        // One store outlives the worlds, standing for the saved data on a device, while each world
        // gets its own Preferences over it.
        var store = new MemoryPreferencesStore();
        using (var first = new World { Preferences = new Preferences(store) })
        using (first.Enter())
        {
            Wallet(first, "Money", out _).AddMoney(730);
            first.Step(0.02f);
        }

        using (var second = new World { Preferences = new Preferences(store) })
        using (second.Enter())
        {
            Wallet(second, "Money", out var again);
            Assert.Equal(730, again.Value);
        }

        using var third = new World { Preferences = new Preferences(store) };
        using var scope = third.Enter();
        // The same store under another asset name finds no balance, so renaming a money asset
        // loses what players had saved.
        Wallet(third, "Coins", out var renamed);
        Assert.Equal(0, renamed.Value);
        Assert.Equal("Coins_Data_Value", WalletManager.StorageKey(renamed));
    }

    [Fact]
    public void ABalanceLabelFollowsTheWalletThroughTheSharedValue()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Preferences.SetInt("Money_Data_Value", 40);
        // The label binds an integer value of the same name: one shared value.
        var shown = DataAsset.Create<IntData>("Money");
        Text label;
        // The link's type, data and ending must be in place before it activates, so activation is
        // held here as well.
        using (world.HoldActivation())
        {
            var obj = new SceneObject("balance");
            label = obj.AddComponent<Text>();
            var link = obj.AddComponent<LinkTextWithDataBank>();
            link.type = LinkTextWithDataBank.Type.Int;
            link.intData = shown;
            link.after = " $";
        }
        // The wallet comes after the label on purpose: loading the stored 40 has to reach a label
        // that is already bound.
        var wallet = Wallet(world, "Money", out _);
        Assert.Equal("40 $", label.Value);

        wallet.AddMoney(2);
        Assert.Equal("42 $", label.Value);
    }

    [Fact]
    public void WithoutAMoneyValueTheWalletSaysSo()
    {
        using var world = new World();
        using var scope = world.Enter();
        // No hold and no money asset: creating the wallet must succeed, and the failure comes at
        // the first use, with a message naming what is missing.
        var wallet = new SceneObject("wallet").AddComponent<WalletManager>();
        var error = Assert.Throws<InvalidOperationException>(() => wallet.AddMoney(1));
        Assert.Contains("money value", error.Message);
    }
}
