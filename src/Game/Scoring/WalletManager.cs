using SnipRun.Engine.Core;

namespace SnipRun.Game.Scoring;

/// <summary>
/// Keeps the balance in <see cref="moneyData"/> and stores it under the asset's name + "_Data_Value". Every
/// change goes through the value first, so its listeners hear it before the store does. There is no balance
/// check: the caller decides whether the player can pay.
/// </summary>
public sealed class WalletManager : Behaviour
{
    public const string KeySuffix = "_Data_Value";

    public MoneyData? moneyData;

    private string? keyName;
    private string? key;

    /// <summary>The preferences key of <paramref name="money"/>'s balance.</summary>
    public static string StorageKey(MoneyData money) => money.Name + KeySuffix;

    // A negative stored balance is damaged data and starts again from 0. Spending below zero in play stays
    // possible: the caller decides whether the player can pay.
    protected override void Awake() => Money.Value = World.Preferences.GetNonNegativeInt(Key);

    public void SpendMoney(int count) => Store((long)Money.Value - count);

    public void AddMoney(int count) => Store(count + (long)Money.Value);

    // Saturates instead of wrapping: a full wallet must not turn into a debt of two billion. A spend past the
    // balance leaves 0, because a stored negative balance reads back as damaged.
    private void Store(long balance)
    {
        var money = Money;
        money.Value = (int)Math.Clamp(balance, 0, int.MaxValue);
        World.Preferences.SetInt(Key, money.Value);
    }

    private MoneyData Money =>
        moneyData ?? throw new InvalidOperationException($"{this} has no money value assigned.");

    // Built once per asset name, so spending allocates nothing.
    private string Key
    {
        get
        {
            var name = Money.Name;
            if (!ReferenceEquals(name, keyName))
            {
                keyName = name;
                key = StorageKey(Money);
            }
            return key!;
        }
    }
}
