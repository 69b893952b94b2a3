using System.Globalization;

namespace SnipRun.Tests.Shared;

/// <summary>Runs a test's code under another culture and puts the thread's culture back when disposed.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>A culture that writes decimals with a comma, where a leak of the current culture shows.</summary>
    public const string Comma = "de-DE";

    private readonly CultureInfo saved = CultureInfo.CurrentCulture;

    public CultureScope(string name = Comma) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = saved;
}
