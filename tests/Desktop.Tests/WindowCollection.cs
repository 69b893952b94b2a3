namespace SnipRun.Desktop.Tests;

/// <summary>
/// Tests that open raylib's window in this process: raylib keeps one window for the whole process, so these
/// run one at a time, and never beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "In-process window";
}
