using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Storage;

namespace Dogfight.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dogfight-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = Log.Capturing();

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string SettingsPath => Path.Combine(_dir, "settings.json");

    private Dictionary<string, int> ReadFileDirectly()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        var result = new Dictionary<string, int>();
        foreach (var p in doc.RootElement.EnumerateObject()) result.Add(p.Name, p.Value.GetInt32());
        return result;
    }

    [Fact]
    public void ValuesSurviveReopeningAndAMissingKeyDiffersFromZero()
    {
        var store = new SettingsStore(SettingsPath, _log);
        store.SetInt("zero", 0);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("gone", 5);
        store.SetInt("Level", 3);
        store.SetInt("Level", 4);
        Assert.True(store.DeleteKey("gone"));
        Assert.False(store.DeleteKey("gone"));

        var reopened = new SettingsStore(SettingsPath, _log);
        Assert.Equal(new[] { "Level", "max", "min", "zero" }, reopened.Keys);
        Assert.Equal(0, reopened.GetInt("zero", 7));
        Assert.True(reopened.HasKey("zero"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(4, reopened.GetInt("Level"));
        Assert.False(reopened.HasKey("level"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(-1, reopened.GetInt("gone", -1));
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void EveryWriteReplacesTheFileAtOnceAsAFlatObject()
    {
        var store = new SettingsStore(Path.Combine(_dir, "nested", "deeper", "settings.json"), _log);
        store.SetInt("a", 1);
        Assert.True(File.Exists(store.FilePath));

        store = new SettingsStore(SettingsPath, _log);
        store.SetInt("first", 1);
        // A reader holding the old file keeps seeing complete old contents: the new file is
        // written beside it and renamed over, never rewritten in place.
        using (var before = new FileStream(SettingsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            store.SetInt("second", 2);
            using var reader = new StreamReader(before);
            using var old = JsonDocument.Parse(reader.ReadToEnd());
            Assert.Equal("first", Assert.Single(old.RootElement.EnumerateObject()).Name);
        }
        Assert.Equal(new Dictionary<string, int> { ["first"] = 1, ["second"] = 2 }, ReadFileDirectly());
        store.DeleteKey("first");
        Assert.Equal(new Dictionary<string, int> { ["second"] = 2 }, ReadFileDirectly());
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(_dir).Select(p => Path.GetFileName(p)).Where(n => n != "nested"));
    }

    [Theory]
    [InlineData("{\"volume\": 5, \"music\": ")]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("42")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    [InlineData("\u0000\u0001\u00ff\u00fe")]
    public void AnUnusableFileIsMovedAsideAndTheStoreStartsEmpty(string contents)
    {
        byte[] original = Encoding.Latin1.GetBytes(contents);
        File.WriteAllBytes(SettingsPath, original);

        var store = new SettingsStore(SettingsPath, _log);

        Assert.Empty(store.Keys);
        Assert.Equal(1, _log.ErrorCount);
        string aside = Assert.Single(Directory.GetFiles(_dir));
        Assert.Matches(new Regex(@"^settings\.json\.corrupt-\d{8}-\d{6}$"), Path.GetFileName(aside));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(aside, _log.Lines[0].Text);

        // The next write starts a fresh file and leaves the set-aside copy alone.
        store.SetInt("volume", 7);
        Assert.Equal(7, new SettingsStore(SettingsPath, _log).GetInt("volume"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(1, _log.ErrorCount);
    }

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
    [InlineData("\"loud\"")]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("1e10")]
    [InlineData("{\"x\": 1}")]
    [InlineData("[1]")]
    [InlineData("true")]
    [InlineData("null")]
    public void AValueOfTheWrongTypeIsIgnoredAndTheRestKept(string badValue)
    {
        File.WriteAllText(SettingsPath, $"{{\"good\": 5, \"volume\": {badValue}, \"other\": -3}}");

        var store = new SettingsStore(SettingsPath, _log);

        Assert.Equal(new[] { "good", "other" }, store.Keys);
        Assert.Equal(5, store.GetInt("good"));
        Assert.Equal(-3, store.GetInt("other"));
        Assert.Equal(-1, store.GetInt("volume", -1));
        LogLine line = Assert.Single(_log.Lines);
        Assert.Contains("\"volume\"", line.Text);
        Assert.True(File.Exists(SettingsPath), "a file with one bad value is not set aside");
    }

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
        File.WriteAllText(SettingsPath, "{\n  // lives left\n  \"lives\": 3,\n  \"é\": 1,\n}\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var store = new SettingsStore(SettingsPath, _log);
        Assert.Equal(3, store.GetInt("lives"));
        Assert.Equal(1, store.GetInt("é"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AnUnwritableDirectoryKeepsValuesInMemoryAndLogsOncePerOutage()
    {
        // A path below a regular file can never be created, whatever the user's rights.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "settings.json");
        var store = new SettingsStore(path, _log);

        for (int i = 0; i < 5; i++) store.SetInt("score", i);
        store.SetInt("lives", 2);
        store.DeleteKey("lives");
        Assert.Equal(4, store.GetInt("score"));
        Assert.Equal(1, _log.ErrorCount);

        File.Delete(blocker);
        store.SetInt("lives", 3);
        Assert.Equal(new[] { "lives", "score" }, new SettingsStore(path, _log).Keys);
        Assert.Equal(1, _log.ErrorCount);

        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        store.SetInt("score", 9);
        store.SetInt("score", 10);
        Assert.Equal(2, _log.ErrorCount);
        Assert.Equal(10, store.GetInt("score"));
    }

    [Fact]
    public void AnInMemoryStoreWritesNothing()
    {
        var store = SettingsStore.InMemory(_log);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.FilePath);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("/custom/s.json", "/xdg", "/custom/s.json")]
    [InlineData("", "/xdg", "/xdg/dogfight/settings.json")]
    [InlineData(null, "/xdg", "/xdg/dogfight/settings.json")]
    [InlineData(null, null, "/home/pilot/.config/dogfight/settings.json")]
    [InlineData(null, "", "/home/pilot/.config/dogfight/settings.json")]
    [InlineData(null, "relative/dir", "/home/pilot/.config/dogfight/settings.json")]
    public void DefaultPathFollowsTheEnvironment(string? explicitPath, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?> { ["DOGFIGHT_SETTINGS"] = explicitPath, ["XDG_CONFIG_HOME"] = xdg };
        Assert.Equal(expected, SettingsStore.DefaultPath(name => environment.GetValueOrDefault(name), "/home/pilot"));
    }
}
