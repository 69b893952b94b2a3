namespace SnipRun.Desktop;

/// <summary>A command line that parsed but asks for something that cannot be: reported as bad usage, exit 2.</summary>
internal sealed class UsageException(string message) : Exception(message);
