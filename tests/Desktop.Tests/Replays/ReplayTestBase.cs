/*
 * Gives replay tests a temporary folder and runs the program in process with its output captured.
 * xUnit makes a new instance for each test case, so recordings are not shared between cases and
 * Dispose removes the folder after each.
 */
using SnipRun.Tests.Shared;

namespace SnipRun.Desktop.Tests.Replays;

/// <summary>A folder for recordings, and sniprun run in this process as the command line would run it.</summary>
public abstract class ReplayTestBase : IDisposable
{
    private readonly TempFolder folder = new();

    private protected TempFolder Folder => folder;

    public void Dispose()
    {
        folder.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors);
        return (code, output.ToString().ReplaceLineEndings("\n").Trim(), errors.ToString().Trim());
    }

    /// <summary>
    /// Anything on standard error fails the test here, before a bad recording could confuse the
    /// replay.
    /// </summary>
    protected string Record(string name, params string[] args)
    {
        var path = folder.File(name);
        var recorded = Run(["--headless", .. args, "--record", path]);
        Assert.True(recorded.Errors.Length == 0, recorded.Errors);
        return path;
    }
}
