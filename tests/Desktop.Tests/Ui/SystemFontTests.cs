/*
 * Covers the choice of a system font from folders on disk, the list of folders to search, and the
 * encoding of text to zero-terminated UTF-8. Font files are faked as empty ones in a temporary
 * tree, so the choice is tested on file names alone.
 */
using System.Text;
using SnipRun.Desktop.Ui;

namespace SnipRun.Desktop.Tests.Ui;

public sealed class SystemFontTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sniprun-fonts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own root. Tests that install
    /// nothing never create it, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    private string[] Install(params string[] files)
    {
        foreach (var file in files)
        {
            var path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, []);
        }
        // The last folder is never created, so Find must cope with a search path that does not
        // exist.
        return [Path.Combine(root, "a"), Path.Combine(root, "b"), Path.Combine(root, "missing")];
    }

    [Theory]
    [InlineData(new[] { "a/truetype/liberation/LiberationSans-Regular.ttf", "b/dejavu/DejaVuSans.ttf", "b/dejavu/DejaVuSans-Bold.ttf" },
        "DejaVuSans.ttf", "DejaVuSans-Bold.ttf")]
    [InlineData(new[] { "a/x/y/z/FreeSans.ttf", "a/LiberationSans-Bold.ttf" }, "FreeSans.ttf", null)]
    [InlineData(new[] { "b/ARIAL.TTF", "b/arialbd.ttf" }, "ARIAL.TTF", "arialbd.ttf")]
    [InlineData(new[] { "a/Arial.ttf", "a/Arial Bold.ttf" }, "Arial.ttf", "Arial Bold.ttf")]
    [InlineData(new[] { "a/DejaVuSerif.ttf", "b/DejaVuSans-Bold.ttf" }, null, null)]
    public void TakesTheBestFamilyWhoseRegularFaceIsInstalled(string[] files, string? regular, string? bold)
    {
        // The regular face decides: DejaVuSans-Bold alone gives null, and FreeSans is not paired
        // with Liberation's bold. DejaVu in the second folder still beats Liberation in the first.
        var found = SystemFont.Find(Install(files));
        Assert.Equal(regular, found is { } f ? Path.GetFileName(f.Regular) : null);
        Assert.Equal(bold, found?.Bold is { } b ? Path.GetFileName(b) : null);
    }

    [Fact]
    public void SearchesTheUsualFoldersOfEachSystem()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["WINDIR"] = @"C:\Windows" };
        var folders = SystemFont.Folders(env.GetValueOrDefault).ToArray();
        Assert.Contains("/usr/share/fonts", folders);
        Assert.Contains(Path.Combine("/home/p", ".local", "share", "fonts"), folders);
        Assert.Contains(Path.Combine(@"C:\Windows", "Fonts"), folders);
        Assert.Contains("/System/Library/Fonts", folders);
    }

    [Fact]
    public void TextIsEncodedZeroTerminatedEvenAfterALongerLine()
    {
        var scratch = new Utf8Scratch();
        var longer = new string('x', 600);
        Assert.Equal(0, scratch.Encode(longer)[600]);

        // The 600 bytes left by the longer line would run on after this one unless a new zero is
        // written. The euro sign takes three bytes, so the text fills 9 and the zero is at index
        // 9.
        var bytes = scratch.Encode("Cut 5 €");
        var expected = Encoding.UTF8.GetBytes("Cut 5 €");
        Assert.Equal(expected, bytes[..expected.Length]);
        Assert.Equal(0, bytes[expected.Length]);
    }
}
