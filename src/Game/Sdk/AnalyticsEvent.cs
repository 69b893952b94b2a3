namespace SnipRun.Game.Sdk;

/// <summary>
/// One recorded analytics event. <see cref="Kind"/> is "design" or "progression:" + the status in lower case;
/// a progression event's <see cref="Value"/> is its score.
/// </summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Time, string Kind, string Name, float Value)
{
    public const string DesignKind = "design";
    public const string ProgressionPrefix = "progression:";
}
