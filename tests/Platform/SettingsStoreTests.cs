/*
 * Checks that the settings store keeps named integers in a JSON file and copes with whatever it
 * finds at its path. xUnit builds a new instance for each test case, so the temporary folder and
 * the capturing log below are not shared between cases. A typical test plants a file, link or
 * other node, opens a store on it, changes values and forces a save with Flush or Dispose. It then
 * compares the store's answers, the folder read without the store, and the captured log lines.
 * Changes are saved later by a background writer, so a test must flush, dispose or wait before it
 * reads the file.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.IO;
using Dogfight.Platform.Storage;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Platform;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases that run side by side out of each other's folder, which matters
    /// because many tests compare the full list of entries.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dogfight-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = Log.Capturing();

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Runs after each case, also after a failed one. The recursive delete needs entries that can
    /// be removed, so a test that locks a node down has to undo that itself.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string SettingsPath => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// Lists files, folders and dot files alike, so a leftover temporary file shows up. The ordinal
    /// sort makes the result comparable with a fixed array, since the file system promises no
    /// order.
    /// </summary>
    private string[] Entries() => Directory.GetFileSystemEntries(_dir).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Reads the file without the store, so a fault in the store's own reader cannot hide one in
    /// its writer. It is strict: default JSON parsing rejects comments and trailing commas, Add
    /// throws on a repeated key, and GetInt32 throws on anything but a 32-bit integer.
    /// </summary>
    private Dictionary<string, int> ReadFileDirectly(string? path = null)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path ?? SettingsPath));
        var result = new Dictionary<string, int>();
        foreach (var p in doc.RootElement.EnumerateObject()) result.Add(p.Name, p.Value.GetInt32());
        return result;
    }

    // Opening must never block, whatever the path is: a FIFO is the case that used to hang.
    private SettingsStore Open(string path) => FileNodes.Within(TimeSpan.FromSeconds(10), () => new SettingsStore(path, _log));

    [Fact]
    public void ValuesSurviveReopeningAndAMissingKeyDiffersFromZero()
    {
        // Leaving this block disposes the store, which writes the pending changes. The second
        // store below therefore learns the values from the file alone.
        using (var store = new SettingsStore(SettingsPath, _log))
        {
            store.SetInt("zero", 0);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("gone", 5);
            store.SetInt("Level", 3);
            store.SetInt("Level", 4);
            // The result tells whether the key was there, so the same call gives true and then
            // false.
            Assert.True(store.DeleteKey("gone"));
            Assert.False(store.DeleteKey("gone"));
        }

        var reopened = new SettingsStore(SettingsPath, _log);
        Assert.Equal(new[] { "Level", "max", "min", "zero" }, reopened.Keys);
        // The fallback 7 differs from the stored 0, so getting 0 proves that the value was found
        // and not defaulted.
        Assert.Equal(0, reopened.GetInt("zero", 7));
        Assert.True(reopened.HasKey("zero"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(4, reopened.GetInt("Level"));
        // Key names are case-sensitive: "Level" was stored, "level" was not.
        Assert.False(reopened.HasKey("level"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(-1, reopened.GetInt("gone", -1));
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void EveryWriteReplacesTheFileAtOnceAsAFlatObject()
    {
        // Neither "nested" nor "deeper" exists yet, so saving has to create the missing parent
        // folders.
        using (var nested = new SettingsStore(Path.Combine(_dir, "nested", "deeper", "settings.json"), _log))
        {
            nested.SetInt("a", 1);
            nested.Flush();
            Assert.True(File.Exists(nested.FilePath));
        }

        var store = new SettingsStore(SettingsPath, _log);
        store.SetInt("first", 1);
        store.Flush();
        // A reader holding the old file keeps seeing complete old contents: the new file is
        // written beside it and renamed over, never rewritten in place.
        using (var before = new FileStream(SettingsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            store.SetInt("second", 2);
            store.Flush();
            // Reading starts only after the second save. An in-place rewrite would show both keys
            // here, while the handle to the replaced file still yields the single old one.
            using var reader = new StreamReader(before);
            using var old = JsonDocument.Parse(reader.ReadToEnd());
            Assert.Equal("first", Assert.Single(old.RootElement.EnumerateObject()).Name);
        }
        Assert.Equal(new Dictionary<string, int> { ["first"] = 1, ["second"] = 2 }, ReadFileDirectly());
        store.DeleteKey("first");
        store.Flush();
        Assert.Equal(new Dictionary<string, int> { ["second"] = 2 }, ReadFileDirectly());
        // The exact listing also proves that no temporary file stays behind after a save.
        Assert.Equal(new[] { "nested", "settings.json" }, Entries());
    }

    [Fact]
    public void ChangesAreGatheredIntoFewWritesAndReachTheFileWithoutAFlush()
    {
        var store = new SettingsStore(SettingsPath, _log);
        // A slider dragged over a whole range in one go.
        for (int i = 0; i <= 1000; i++) store.SetInt("Clouds", i % 31);
        store.SetInt("AI", 7);

        // Polls for up to ten seconds without calling Flush, so the file can only come from the
        // background writer.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(SettingsPath) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Assert.True(File.Exists(SettingsPath), "the background writer never wrote the file");
        // The background save may have fired in the middle of the loop, before the last values
        // were set. Flushing brings the file up to date before it is compared.
        store.Flush();
        // There were over a thousand changes, but at most two saves are allowed: one by the
        // background writer and one for whatever came after it.
        Assert.InRange(store.SavesWritten, 1, 2);
        // The last value of the loop is 1000 % 31, which is 8 because 31 * 32 = 992.
        Assert.Equal(new Dictionary<string, int> { ["AI"] = 7, ["Clouds"] = 1000 % 31 }, ReadFileDirectly());

        // Storing a value that is already there writes nothing.
        int saves = store.SavesWritten;
        store.SetInt("AI", 7);
        store.Flush();
        Assert.Equal(saves, store.SavesWritten);
    }

    /// <summary>
    /// A value changed on and on (a slider held down) is saved every moment while it changes, not
    /// only once nor only when it stops, and the last change reaches the file without a flush.
    /// </summary>
    [Fact]
    public void AValueKeptChangingIsSavedAgainAndAgainWhileItChanges()
    {
        var store = new SettingsStore(SettingsPath, _log);
        var clock = Stopwatch.StartNew();
        int i = 0;
        // Changes arrive about every 10 ms, for eight save delays. A writer that started its delay
        // anew at each change would not have saved by the end. The counter is raised after each
        // store, so the last value set is i - 1.
        while (clock.Elapsed < 8 * SettingsStore.SaveDelay) { store.SetInt("Volume", i++); Thread.Sleep(10); }
        Assert.True(store.SavesWritten >= 2, $"{store.SavesWritten} saves in {i} changes over {clock.ElapsedMilliseconds} ms");

        // Polling the file while the writer may be replacing it works because a rename swaps in a
        // whole file, so the parser does not meet a half-written one.
        clock.Restart();
        while (ReadFileDirectly().GetValueOrDefault("Volume") != i - 1 && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Assert.Equal(i - 1, ReadFileDirectly()["Volume"]);
    }

    /// <summary>After Dispose the background writer is gone: later changes wait for a flush.</summary>
    [Fact]
    public void AfterDisposeChangesWaitForAFlush()
    {
        var store = new SettingsStore(SettingsPath, _log);
        store.SetInt("a", 1);
        store.Dispose();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, ReadFileDirectly());

        store.SetInt("b", 2);
        // Four save delays are ample for a running writer to act, so a count still at 1 means that
        // only the save made by Dispose has happened.
        Thread.Sleep(4 * SettingsStore.SaveDelay);
        Assert.Equal(1, store.SavesWritten);
        store.Flush();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, ReadFileDirectly());
    }

    [Fact]
    public void KeysComeInOrdinalOrderWhateverOrderTheyWereSetIn()
    {
        var store = SettingsStore.InMemory(_log);
        foreach (string key in new[] { "b", "a", "C", "aa" }) store.SetInt(key, 1);
        // Ordinal order compares character codes: "C" (67) comes before "a" (97), and "a" comes
        // before "aa" because it is its prefix. A culture-aware sort would put "C" last.
        Assert.Equal(new[] { "C", "a", "aa", "b" }, store.Keys);
    }

    [Theory]
    [InlineData("{\"volume\": 5, \"music\": ")]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("42")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("\u0000\u0001\u00ff\u00fe")]
    // Parses, but a key holds text that is not a string: an unpaired surrogate, or bytes that are not UTF-8.
    [InlineData("{\"\\ud800\": 1}")]
    [InlineData("{\"ok\": 1, \"\u00ff\u00fe\": 2}")]
    [InlineData("{\"ok\": \"\\udc00\"}")]
    public void AnUnusableFileIsMovedAsideAndTheStoreStartsEmpty(string contents)
    {
        byte[] original = Encoding.Latin1.GetBytes(contents);
        File.WriteAllBytes(SettingsPath, original);

        var store = new SettingsStore(SettingsPath, _log);

        Assert.Empty(store.Keys);
        Assert.True(store.SavesToFile);
        Assert.Equal(1, _log.ErrorCount);
        // A single file in the folder means the original was renamed, not copied: nothing is left
        // under the settings name.
        string aside = Assert.Single(Directory.GetFiles(_dir));
        Assert.Matches(new Regex(@"^settings\.json\.corrupt-\d{8}-\d{6}$"), Path.GetFileName(aside));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(aside, _log.Lines[0].Text);

        // The next write starts a fresh file and leaves the set-aside copy alone.
        store.SetInt("volume", 7);
        store.Flush();
        // Opening the fresh file adds no error, so the count checked below stays at the one from
        // the first opening.
        Assert.Equal(7, new SettingsStore(SettingsPath, _log).GetInt("volume"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(1, _log.ErrorCount);
    }

    /// <summary>
    /// The two openings follow each other closely, so the second copy needs a name that does not
    /// collide with the first, or one of the two contents would be lost.
    /// </summary>
    [Fact]
    public void RepeatedCorruptionKeepsEveryCopy()
    {
        File.WriteAllText(SettingsPath, "{oops");
        _ = new SettingsStore(SettingsPath, _log);
        File.WriteAllText(SettingsPath, "{again");
        _ = new SettingsStore(SettingsPath, _log);
        string[] copies = Directory.GetFiles(_dir).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{again", "{oops" }, copies);
    }

    [Theory]
    [InlineData(SettingsFile.MaxBytes + 1)]
    [InlineData(50L << 20)]
    public void AFileOverTheSizeCapIsSetAsideWithoutBeingReadWhole(long size)
    {
        using (var file = new FileStream(SettingsPath, FileMode.Create))
        {
            // Builds a file of exactly the wanted size without holding it in memory. SetLength
            // stretches it to size - 2 with zero bytes, and the two closing bytes fill the rest:
            // for MaxBytes + 1 it grows to MaxBytes - 1 and then to MaxBytes + 1.
            file.Write("{\"AI\": 3, \"pad\": \""u8);
            file.SetLength(size - 2);
            file.Seek(0, SeekOrigin.End);
            file.Write("\"}"u8);
        }

        var store = new SettingsStore(SettingsPath, _log);

        Assert.Empty(store.Keys);
        LogLine line = Assert.Single(_log.Lines);
        Assert.Contains("bytes", line.Text);
        string aside = Assert.Single(Directory.GetFiles(_dir));
        // The copy set aside keeps its full length, so the oversized file was moved and not
        // truncated.
        Assert.Equal(size, new FileInfo(aside).Length);
    }

    [Fact]
    public void AFileJustUnderTheCapIsRead()
    {
        // The text before the padding is 8 characters and the closing brace is 1, so the file
        // holds MaxBytes - 20 + 9 = MaxBytes - 11 bytes, all ASCII. The spaces are legal JSON
        // whitespace, which leaves size as the only thing that could get it refused.
        var padding = new string(' ', (int)SettingsFile.MaxBytes - 20);
        File.WriteAllText(SettingsPath, "{\"AI\": 3" + padding + "}");
        Assert.Equal(3, new SettingsStore(SettingsPath, _log).GetInt("AI"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Covers strings, fractions, numbers one step outside the int range on either side, far larger
    /// numbers, and the other JSON kinds. The file as a whole stays usable; only the one entry is
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("\"loud\"")]
    [InlineData("\"1\"")]
    [InlineData("1.5")]
    [InlineData("2.5")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("1e10")]
    [InlineData("1e300")]
    [InlineData("{\"x\": 1}")]
    [InlineData("[1]")]
    [InlineData("true")]
    [InlineData("null")]
    public void AValueOfTheWrongTypeIsIgnoredAndCarriedThroughUnchangedOnRewrite(string badValue)
    {
        File.WriteAllText(SettingsPath, $"{{\"good\": 5, \"volume\": {badValue}, \"other\": -3}}");

        using (var store = new SettingsStore(SettingsPath, _log))
        {
            // The skipped entry is invisible through the store: it is missing from Keys, HasKey
            // denies it and GetInt gives the fallback. Its neighbours load as usual.
            Assert.Equal(new[] { "good", "other" }, store.Keys);
            Assert.Equal(5, store.GetInt("good"));
            Assert.Equal(-1, store.GetInt("volume", -1));
            Assert.False(store.HasKey("volume"));
            LogLine line = Assert.Single(_log.Lines);
            Assert.Contains("\"volume\"", line.Text);
            // Changing another key forces a rewrite when the store is disposed. Without a change
            // nothing would be written, and the checks below would only see the planted file.
            store.SetInt("good", 6);
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(6, doc.RootElement.GetProperty("good").GetInt32());
        Assert.Equal(-3, doc.RootElement.GetProperty("other").GetInt32());
        using var expected = JsonDocument.Parse(badValue);
        JsonElement kept = doc.RootElement.GetProperty("volume");
        Assert.True(JsonElement.DeepEquals(expected.RootElement, kept), kept.GetRawText());
        // Numbers keep their exact text, so 1e300 or 2.5 are not rounded on the way through.
        if (expected.RootElement.ValueKind == JsonValueKind.Number) Assert.Equal(badValue, kept.GetRawText());

        // Once the game stores a number under that name, the number is what is kept.
        using (var store = new SettingsStore(SettingsPath, _log)) store.SetInt("volume", 40);
        // The direct reader throws on a repeated name and on a non-integer, so this also proves
        // that the old entry was replaced and not kept beside the new one.
        Assert.Equal(40, ReadFileDirectly()["volume"]);
    }

    [Fact]
    public void ManyIgnoredEntriesGiveABoundedNumberOfLines()
    {
        // Plants 500 string values, k0 to k499, and then "k3" a second time as a number. The
        // later, usable entry wins over the ignored one, so k3 is the one key that loads.
        var body = string.Join(", ", Enumerable.Range(0, 500).Select(i => $"\"k{i}\": \"v\""));
        File.WriteAllText(SettingsPath, "{" + body + ", \"k3\": 1}");
        var store = new SettingsStore(SettingsPath, _log);
        Assert.Equal(new[] { "k3" }, store.Keys);
        // The upper bound follows MaxEntryLines with a small allowance for summary lines, so the
        // log does not grow with the number of bad entries.
        Assert.InRange(_log.Lines.Count, 2, SettingsFile.MaxEntryLines + 3);
        Assert.Contains(_log.Lines, l => l.Text.Contains("more settings", StringComparison.Ordinal));
    }

    /// <summary>
    /// What counts is the value and not its spelling: 1e3 is whole and in range, so it loads as
    /// 1000, whereas 2.5 and 1e10 are ignored in the test above. The fallback 12345 is none of the
    /// expected values, so a refused number would show.
    /// </summary>
    [Theory]
    [InlineData("3.0", 3)]
    [InlineData("-0.0", 0)]
    [InlineData("1e3", 1000)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647.0", int.MaxValue)]
    public void WholeNumbersWrittenAsFloatsAreAccepted(string json, int expected)
    {
        File.WriteAllText(SettingsPath, $"{{\"v\": {json}}}");
        Assert.Equal(expected, new SettingsStore(SettingsPath, _log).GetInt("v", 12345));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void HandEditedFilesWithCommentsTrailingCommasAndAByteOrderMarkAreRead()
    {
        // The comment, the comma after the last entry and the byte order mark are all outside
        // strict JSON, so the store has to read more leniently than the direct reader in this
        // class does.
        File.WriteAllText(SettingsPath, "{\n  // lives left\n  \"lives\": 3,\n  \"é\": 1,\n}\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var store = new SettingsStore(SettingsPath, _log);
        Assert.Equal(3, store.GetInt("lives"));
        Assert.Equal(1, store.GetInt("é"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void LogLinesQuoteFileTextEscapedAndBounded()
    {
        // A key made to upset a log: line breaks that would start a forged entry, an escape
        // sequence that would colour a terminal, and 5000 characters of length.
        string planted = "\n2026-01-01 00:00:00.000 [error] planted line\r\u001b[31m" + new string('x', 5000);
        // The serializer escapes the key, so this file parses and the key is reported for its text
        // value. The second file holds the same characters raw and is never closed, so it fails as
        // a whole. Together they cover both ways in which file text can reach the log.
        File.WriteAllText(SettingsPath, JsonSerializer.Serialize(new Dictionary<string, object> { [planted] = "text", ["b"] = 1 }));
        _ = new SettingsStore(SettingsPath, _log);
        File.WriteAllText(SettingsPath, "{\"" + planted + "\n");
        _ = new SettingsStore(SettingsPath, _log);

        Assert.Equal(2, _log.Lines.Count);
        foreach (LogLine line in _log.Lines)
        {
            Assert.DoesNotContain('\n', line.Text);
            Assert.DoesNotContain('\r', line.Text);
            Assert.DoesNotContain('\u001b', line.Text);
            Assert.True(line.Text.Length < 1000, line.Text);
        }
    }

    [Fact]
    public void AnUnwritableDirectoryKeepsValuesInMemoryAndLogsOncePerOutage()
    {
        // A path below a regular file can never be created, whatever the user's rights.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "settings.json");
        var store = new SettingsStore(path, _log);

        // Five saves fail in a row, yet the value stays readable and the error is logged once, not
        // once per attempt.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("score", i);
            store.Flush();
        }
        store.SetInt("lives", 2);
        store.DeleteKey("lives");
        store.Flush();
        Assert.Equal(4, store.GetInt("score"));
        Assert.Equal(1, _log.ErrorCount);

        // Ends the outage: the folder can now be created. The next save also carries "score",
        // which the failed saves left pending, and the recovery does not count as an error.
        File.Delete(blocker);
        store.SetInt("lives", 3);
        store.Flush();
        Assert.Equal(new[] { "lives", "score" }, new SettingsStore(path, _log).Keys);
        Assert.Equal(1, _log.ErrorCount);

        // Starts a second outage after a successful save. It earns one error of its own, and its
        // second failed flush adds none, which gives 2 in total.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        store.SetInt("score", 9);
        store.Flush();
        store.SetInt("score", 10);
        store.Flush();
        Assert.Equal(2, _log.ErrorCount);
        Assert.Equal(10, store.GetInt("score"));
    }

    [Fact]
    public void AnInMemoryStoreWritesNothing()
    {
        var store = SettingsStore.InMemory(_log);
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.FilePath);
        Assert.False(store.SavesToFile);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        Assert.Empty(_log.Lines);
    }

    /// <summary>Settings paths that are not ordinary files: never opened, renamed, replaced or written.</summary>
    [Theory]
    [InlineData(FileNodes.Node.Fifo)]
    [InlineData(FileNodes.Node.Socket)]
    [InlineData(FileNodes.Node.Directory)]
    [InlineData(FileNodes.Node.LinkToFifo)]
    public void APathThatIsNotAnOrdinaryFileIsLeftAloneAndSettingsLiveInMemory(FileNodes.Node node)
    {
        // The node must exist before the store looks at the path. What Make returns is held to the
        // end of the test and disposed then.
        using var socket = FileNodes.Make(node, SettingsPath);
        // Links are not followed, so a link to a FIFO is compared as a link. Replacing it with an
        // ordinary file would be noticed.
        FileKind before = FileProbe.KindOf(SettingsPath, followLinks: false);
        string[] entries = Entries();

        var store = Open(SettingsPath);
        store.SetInt("AI", 4);
        store.Dispose();

        Assert.False(store.SavesToFile);
        Assert.Equal(4, store.GetInt("AI"));
        Assert.Equal(before, FileProbe.KindOf(SettingsPath, followLinks: false));
        Assert.Equal(entries, Entries());
        LogLine line = Assert.Single(_log.Lines);
        Assert.Contains("kept in memory only", line.Text);
    }

    [Fact]
    public void ALinkIsWrittenThroughToItsTargetAndStaysALink()
    {
        string real = Path.Combine(_dir, "dotfiles", "dogfight.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"AI\": 3}");
        // Builds a chain of two relative links, settings.json to middle.json to
        // dotfiles/dogfight.json. Each target is resolved from the folder that holds the link, so
        // the store has to follow both steps to find the real file.
        File.CreateSymbolicLink(Path.Combine(_dir, "middle.json"), Path.Combine("dotfiles", "dogfight.json"));
        File.CreateSymbolicLink(SettingsPath, "middle.json");

        using (var store = new SettingsStore(SettingsPath, _log))
        {
            Assert.Equal(3, store.GetInt("AI"));
            store.SetInt("AI", 8);
        }

        Assert.Equal("middle.json", new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(new Dictionary<string, int> { ["AI"] = 8 }, ReadFileDirectly(real));
        // The target's folder holds just the target, so the save left no temporary file there
        // either.
        Assert.Equal(new[] { "dogfight.json" }, Directory.GetFileSystemEntries(Path.GetDirectoryName(real)!).Select(Path.GetFileName));
        Assert.Empty(_log.Lines);

        // A dangling link gets its target made; a loop of links is left alone.
        File.Delete(real);
        using (var store = new SettingsStore(SettingsPath, _log)) store.SetInt("AI", 9);
        Assert.Equal(9, ReadFileDirectly(real)["AI"]);
        string loop = Path.Combine(_dir, "loop.json");
        // A link that names itself never resolves, so there is no target to write and the store
        // stays in memory. Open adds a time limit in case following it would not end.
        File.CreateSymbolicLink(loop, "loop.json");
        var looped = Open(loop);
        looped.SetInt("AI", 1);
        looped.Dispose();
        Assert.False(looped.SavesToFile);
        Assert.Equal("loop.json", new FileInfo(loop).LinkTarget);
    }

    [Fact]
    public void LeftoverTemporaryFilesAreRemovedAndWritesUseOneFixedName()
    {
        File.WriteAllText(SettingsPath, "{\"AI\": 2}");
        // Two of these names are removed, the plain one and the one with digits in the middle. The
        // one with "notes" does not fit that pattern and has to survive.
        File.WriteAllText(Path.Combine(_dir, ".settings.json.tmp"), "{\"half");
        File.WriteAllText(Path.Combine(_dir, ".settings.json.4242.tmp"), new string('x', 4096));
        File.WriteAllText(Path.Combine(_dir, ".settings.json.notes.tmp"), "not ours");

        var store = new SettingsStore(SettingsPath, _log);
        // No value has been set yet, so the cleanup belongs to opening the store and not to
        // saving.
        Assert.Equal(new[] { ".settings.json.notes.tmp", "settings.json" }, Entries());
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("AI", i);
            store.Flush();
        }
        Assert.Equal(new[] { ".settings.json.notes.tmp", "settings.json" }, Entries());
        Assert.Equal(".settings.json.tmp", Path.GetFileName(SettingsFile.TemporaryPath(SettingsPath)));
    }

    [Fact]
    public void AFileKeepsItsPermissionsWhenRewritten()
    {
        File.WriteAllText(SettingsPath, "{\"AI\": 2}");
        // A save puts a new file in place of the old one, and a new file would normally get
        // default permissions. The mode therefore has to be carried over, or private settings
        // could become readable to others.
        File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using (var store = new SettingsStore(SettingsPath, _log)) store.SetInt("AI", 3);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath));
    }

    /// <summary>
    /// A file that exists but cannot be read (here another program holds it locked) is never set
    /// aside or written over: the player's settings must survive a passing slip.
    /// </summary>
    [Fact]
    public void AFileThatCannotBeReadIsLeftUntouchedAndSettingsLiveInMemory()
    {
        byte[] original = Encoding.ASCII.GetBytes("{\"AI\": 3}");
        File.WriteAllBytes(SettingsPath, original);
        SettingsStore store;
        // The lock is held only while the store opens. It is gone before the change and Dispose
        // below, when a write could succeed, so the unchanged bytes prove that the decision made
        // at opening lasts.
        using (new FileStream(SettingsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new SettingsStore(SettingsPath, _log);
        }
        store.SetInt("AI", 9);
        store.Dispose();

        Assert.False(store.SavesToFile);
        Assert.Equal(9, store.GetInt("AI"));
        Assert.Equal(original, File.ReadAllBytes(SettingsPath));
        Assert.Equal(new[] { "settings.json" }, Entries());
        LogLine line = Assert.Single(_log.Lines);
        Assert.Contains("cannot be read", line.Text);
        Assert.Contains("left untouched", line.Text);
    }

    /// <summary>
    /// An unusable file that cannot be moved aside (here its name leaves no room for the suffix) is
    /// left exactly as it is and never written over.
    /// </summary>
    [Fact]
    public void AnUnusableFileThatCannotBeMovedAsideIsLeftUntouchedAndNeverWritten()
    {
        // The suffix checked earlier, ".corrupt-" with 8 digits, a dash and 6 digits, is 24
        // characters. With 240 that makes 264, over the 255 bytes that common Linux file systems
        // allow for a name, while the name alone still fits.
        string path = Path.Combine(_dir, new string('s', 240));
        byte[] original = Encoding.ASCII.GetBytes("{oops");
        File.WriteAllBytes(path, original);

        var store = new SettingsStore(path, _log);
        store.SetInt("AI", 4);
        store.Dispose();

        Assert.False(store.SavesToFile);
        Assert.Equal(new[] { "AI" }, store.Keys);
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Equal(new[] { Path.GetFileName(path) }, Entries());
        LogLine line = Assert.Single(_log.Lines);
        Assert.Contains("could not be moved aside", line.Text);
    }

    /// <summary>
    /// A save that fails after the temporary file was written (the settings file cannot be
    /// replaced: here it is made immutable) removes the temporary file, keeps the old file and
    /// the changes, and the next save after the fault writes them.
    /// </summary>
    [RootFact]
    public void ASaveThatFailsAtTheRenameRemovesItsTemporaryFileAndKeepsTheOldFile()
    {
        File.WriteAllText(SettingsPath, "{\"AI\": 2}");
        var store = new SettingsStore(SettingsPath, _log);
        // Set after opening, so the store has read the file normally. The folder stays writable,
        // so the temporary file can be created and the failure comes only when it should replace
        // the settings file.
        Immutable(SettingsPath, true);
        try
        {
            store.SetInt("AI", 5);
            store.Flush();
            Assert.Equal(new[] { "settings.json" }, Entries());
            Assert.Equal(new Dictionary<string, int> { ["AI"] = 2 }, ReadFileDirectly());
            Assert.Equal(1, _log.ErrorCount);
            Assert.Contains("cannot be saved", _log.Lines[0].Text);
        }
        finally
        {
            // Must run even when an assertion fails, because an immutable file would also defeat
            // the folder delete in Dispose.
            Immutable(SettingsPath, false);
        }
        // No value is set again before this flush, so the 5 that reaches the file is the change
        // kept from the failed save.
        store.Flush();
        Assert.Equal(new Dictionary<string, int> { ["AI"] = 5 }, ReadFileDirectly());
        Assert.Equal(new[] { "settings.json" }, Entries());
        Assert.Contains("saved to", _log.Lines[^1].Text);
        Assert.Equal(1, _log.ErrorCount);
    }

    private static void Immutable(string path, bool on)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", new[] { on ? "+i" : "-i", path }) { UseShellExecute = false, RedirectStandardError = true })!;
        // Draining the error stream before waiting keeps chattr from blocking on a full pipe. A
        // non-zero exit code fails the test at once, with the tool's own message.
        string errors = chattr.StandardError.ReadToEnd();
        Assert.True(chattr.WaitForExit(10_000) && chattr.ExitCode == 0, $"chattr failed: {errors}");
    }

    /// <summary>
    /// These paths can name no file, yet the constructor does not throw: the store works from
    /// memory and logs a single line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("settings\0.json")]   // the file system takes no NUL
    public void APathThatIsNoPathKeepsSettingsInMemory(string path)
    {
        var store = new SettingsStore(path, _log);
        store.SetInt("a", 1);
        store.Flush();
        Assert.False(store.SavesToFile);
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// Null is treated differently from the blank paths above: it throws instead of giving a store
    /// that lives in memory.
    /// </summary>
    [Fact]
    public void ANullPathIsRefused() => Assert.Throws<ArgumentNullException>(() => new SettingsStore(null!, _log));
}
