namespace SnipRun.Game.Sdk;

/// <summary>What a finished rewarded video pays out, as the network reports it.</summary>
public readonly record struct VideoAdReward(string Name, int Amount, string Placement);
