using SnipRun.Game.DataBank;

namespace SnipRun.Game.Scoring;

/// <summary>The player's balance: a shared integer whose asset name also names its stored key.</summary>
public sealed class MoneyData : DataBankTyped<int>;
