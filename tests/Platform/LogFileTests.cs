/*
 * Runs Log against files in a temporary directory and checks what reaches the disk, the console
 * and the captured lines. Tests that read a file back do so after the using block has closed the
 * log. The failure tests give Log a target that cannot store lines and expect the console to carry
 * on. The last tests cover LogText.Quote, which turns text into a single line.
 */
using Dogfight.Platform.Diagnostics;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this directory or each
    /// other's log files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("dogfight-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheFileStartsWithTheFirstLineNotAByteOrderMarkAndAppendsAcrossRuns()
    {
        // Neither state nor dogfight exists yet, so Log has to create the missing directories.
        string path = Path.Combine(_dir, "state", "dogfight", "dogfight.log");
        using (var log = new Log(filePath: path)) log.Info("Ready.");
        using (var log = new Log(filePath: path)) log.Error("Again.");

        // The raw bytes are needed because ReadAllLines drops a byte order mark, which in UTF-8
        // begins with 0xEF.
        byte[] bytes = File.ReadAllBytes(path);
        Assert.NotEqual(0xEF, bytes[0]);
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" Ready.", lines[0]);
        Assert.EndsWith(" [error] Again.", lines[1]);
    }

    // A line written from characters (a match's story line) reads as the same line written
    // from a string, and without capture or listeners writing it allocates nothing.
    [Fact]
    public void LinesFromCharactersReadAsLinesFromStringsAndAllocateNothing()
    {
        string path = Path.Combine(_dir, "chars.log");
        using (var log = new Log(filePath: path))
        {
            log.Info("Fokker (Team_B) is down at 12.5 s: 1 OF 3 ENEMIES");
            log.Info("Fokker (Team_B) is down at 12.5 s: 1 OF 3 ENEMIES".AsSpan());
            log.Write(LogLevel.Error, "no such scene".AsSpan());
            char[] line = new char[64];
            Assert.True(line.AsSpan().TryWrite($"down at {"12.5"} s", out int n));
            Assert.Equal(0, SteadyAllocation.Of(() =>
            {
                for (int i = 0; i < 20; i++) log.Info(line.AsSpan(0, n));
            }));
            Assert.Equal(1, log.ErrorsWritten);
        }
        string[] lines = File.ReadAllLines(path);
        // The timestamp, yyyy-MM-dd HH:mm:ss.fff, takes 23 characters and can differ between
        // lines, so it is cut off before comparing.
        Assert.Equal(lines[0][23..], lines[1][23..]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Fokker", lines[1]);
        Assert.EndsWith(" [error] no such scene", lines[2]);
        Assert.Equal("down at 12.5 s", lines[^1][24..]);
        // Three lines come before the measured action, which writes 20 more on each run, so a
        // single run already gives 23.
        Assert.True(lines.Length >= 23);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLinesReachTheConsoleAndFileOnlyWhenVerboseAndAreCapturedEitherWay(bool verbose)
    {
        string path = Path.Combine(_dir, "debug.log");
        var console = new StringWriter();
        using (var log = new Log(console, path, capture: true) { Verbose = verbose })
        {
            log.Info("plain");
            log.Debug("Offset Billboards");
            Assert.True(log.Contains("Offset Billboards"));
            Assert.Equal(verbose || log.Capture, log.WantsDebug);
        }
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(verbose ? 2 : 1, lines.Length);
        Assert.Equal(verbose, console.ToString().Contains(" [debug] Offset Billboards", StringComparison.Ordinal));
    }

    [Fact]
    public void AFullDiskStopsFileLoggingWithOneConsoleLineAndTheGameCarriesOn()
    {
        // Every write to /dev/full fails as a full disk does.
        var console = new StringWriter();
        using var log = new Log(console, "/dev/full", capture: true);
        // Opening /dev/full succeeds and only writing fails, so the trouble shows up after
        // construction.
        Assert.True(log.WritesToFile);

        log.Info("first");
        log.Error("second");
        log.Info("third");

        Assert.False(log.WritesToFile);
        Assert.Equal(3, log.Lines.Count);
        // Only the caller's own error counts; the notice about the file adds neither to this
        // number nor to the captured lines.
        Assert.Equal(1, log.ErrorsWritten);
        string[] stopped = console.ToString().Split('\n').Where(l => l.Contains("file logging stopped", StringComparison.Ordinal)).ToArray();
        Assert.Single(stopped);
        Assert.Contains("/dev/full", stopped[0]);
        Assert.Contains(" third", console.ToString());
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("directory")]
    public void APathThatCannotHoldLinesIsRefusedAtOnceAndTheConsoleStillGetsThem(string kind)
    {
        string path = Path.Combine(_dir, "log");
        // Opening a fifo for writing blocks until a reader appears, so the constructor runs under
        // a time limit and a hang fails the test.
        if (kind == "fifo") FileNodes.MakeFifo(path);
        else Directory.CreateDirectory(path);
        var console = new StringWriter();

        using Log log = FileNodes.Within(TimeSpan.FromSeconds(10), () => new Log(console, path));
        log.Info("still here");

        Assert.False(log.WritesToFile);
        Assert.Contains("logging to the console only", console.ToString());
        Assert.Contains("still here", console.ToString());
    }

    /// <summary>
    /// A backslash is doubled so that a quoted line break, \n, cannot be mistaken for a backslash
    /// and an n already in the text.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("cr\rand tab\t", "cr\\rand tab\\t")]
    [InlineData("esc\u001b[31m", "esc\\x1b[31m")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("sep\u2028arator", "sep\\u2028arator")]
    [InlineData("", "")]
    public void QuotedTextStaysOnOneLine(string text, string expected) => Assert.Equal(expected, LogText.Quote(text));

    /// <summary>
    /// The limit counts the kept characters without the dots: 50 letters cut at 10 give 13
    /// characters.
    /// </summary>
    [Fact]
    public void QuotedTextIsCut() => Assert.Equal(new string('a', 10) + "...", LogText.Quote(new string('a', 50), 10));
}
