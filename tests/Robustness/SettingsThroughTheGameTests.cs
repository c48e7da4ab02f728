/*
 * Starts the real game on awkward settings paths and contents, then checks the exit code, the
 * log's error lines and what is left on disk. Each test makes its own folder, prepares the
 * settings path in it, runs the game and deletes the folder once its checks pass. Most runs go
 * through one helper that names the settings and log files itself; the permission test and the
 * system call trace build their own launch because they need another user or a wrapper process.
 * Folder listings are compared as well as contents, since a stray temporary or set-aside copy is
 * also a failure.
 */
using System.Text;
using System.Text.Json;
using Dogfight.Platform.IO;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Robustness;

/// <summary>
/// Settings files and paths that once broke the game, through the real command line, store and
/// host: the menu starts, runs a few frames and quits; what it did to the file is checked after.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SettingsThroughTheGameTests
{
    /// <summary>
    /// A run that blocks on a pipe or reads without end runs into this limit, is killed and throws,
    /// so a hang shows up as a failed test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// OwnFiles is off because the launcher would otherwise add its own --settings after these
    /// arguments. The log must stay at game.log in the folder, as that is the path the result
    /// reports and Errors reads. Extra arguments come last, so a caller can repeat an option such
    /// as --scene and count on the later value being used.
    /// </summary>
    private static GameProcess.Result Menu(string folder, string settings, params string[] more)
    {
        var args = new List<string> { "--headless", "--scene", "Game_Menu", "--frames", "5", "--settings", settings, "--log", Path.Combine(folder, "game.log") };
        args.AddRange(more);
        return GameProcess.Run(new GameProcess.Launch { OwnFiles = false, Folder = folder }, Limit, args.ToArray());
    }

    private static string NewFolder() => Directory.CreateTempSubdirectory("dogfight-bad-settings-").FullName;

    /// <summary>
    /// LogEvents cuts the time stamp first, so the level is at the start of the line.
    /// </summary>
    private static string[] Errors(GameProcess.Result run) =>
        GameProcess.LogEvents(run.LogPath).Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();

    /// <summary>Paths that are not ordinary files: the game starts, and the node is still exactly what it was.</summary>
    [Theory]
    [InlineData(FileNodes.Node.Fifo)]
    [InlineData(FileNodes.Node.Socket)]
    [InlineData(FileNodes.Node.Directory)]
    [InlineData(FileNodes.Node.LinkToFifo)]
    public void APathThatIsNotAFileIsNeverReplaced(FileNodes.Node node)
    {
        string folder = NewFolder();
        string path = Path.Combine(folder, "settings.json");
        // Only the socket gives something to dispose; the other kinds return null, which using
        // accepts. The socket has to stay bound while the game runs.
        using (FileNodes.Make(node, path))
        {
            // Links are not followed, so a link replaced by a plain file or by a pipe would show
            // as a change of kind.
            FileKind before = FileProbe.KindOf(path, followLinks: false);

            var run = Menu(folder, path);

            Assert.Equal(before, FileProbe.KindOf(path, followLinks: false));
            if (node == FileNodes.Node.Directory)
            {
                // Known to be no file before anything starts: refused like any unusable option.
                Assert.Equal(2, run.ExitCode);
                Assert.Contains("--settings wants a file", run.Errors);
                Directory.Delete(folder, recursive: true);
                return;
            }
            Assert.True(run.ExitCode == 0, run.Errors);
            // The whole listing is compared, so a temporary file or a set-aside copy beside the
            // node fails the test. The link case has one more entry, the pipe it points to.
            Assert.Equal(new[] { "game.log", "settings.json" }.Concat(node == FileNodes.Node.LinkToFifo ? new[] { "settings.json.pipe" } : Array.Empty<string>()).Order(StringComparer.Ordinal),
                Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal));
            Assert.Contains(Errors(run), l => l.Contains("kept in memory only", StringComparison.Ordinal));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AnEndlessDeviceIsNeverRead()
    {
        string folder = NewFolder();
        // This device never reports an end, so reading it whole would not finish and the run would
        // hit the time limit.
        var run = Menu(folder, "/dev/zero");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains(Errors(run), l => l.Contains("a character device", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Files the store takes as they are or mends, with what the file holds afterwards.</summary>
    [Fact]
    public void WrongTypesAreCarriedThroughOutOfRangeValuesAreClampedAndNamedAndStaleTemporariesGo()
    {
        string folder = NewFolder();
        string path = Path.Combine(folder, "settings.json");
        // Two numbers are out of range (Clouds 100 becomes 30, AI 2147483647 becomes 10), and five
        // entries are ones the store must name in the log yet carry through. "Mine" holds a nested
        // value, to show that its content survives the rewrite too.
        File.WriteAllText(path, "{\"Clouds\": 100, \"AI\": 2147483647, \"SFX\": \"1\", \"Music\": 2.5, \"Zoom\": 1e300, \"VR\": true, \"Mine\": {\"a\": [1]}}");
        // Two leftovers of interrupted saves, one with a number in its name and 2 MiB long, one
        // without a number and cut off after a brace. Both must be gone from the listing at the
        // end.
        File.WriteAllText(Path.Combine(folder, ".settings.json.31337.tmp"), new string('x', 2 << 20));
        File.WriteAllText(Path.Combine(folder, ".settings.json.tmp"), "{");

        var run = Menu(folder, path);

        Assert.True(run.ExitCode == 0, run.Errors);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;
        Assert.Equal(30, root.GetProperty("Clouds").GetInt32());
        Assert.Equal(10, root.GetProperty("AI").GetInt32());
        // Wrong types stay as they were, except where the menu stored its own value under the name.
        Assert.Equal("1e300", root.GetProperty("Zoom").GetRawText());
        Assert.Equal(JsonValueKind.True, root.GetProperty("VR").ValueKind);
        // Spaces and line breaks are dropped because the rewritten file may be laid out
        // differently; only the value matters.
        Assert.Equal("[1]", root.GetProperty("Mine").GetProperty("a").GetRawText().Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
        string[] errors = Errors(run);
        Assert.Contains(errors, l => l.Contains("\"Clouds\" was 100", StringComparison.Ordinal) && l.Contains("now 30", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.Contains("\"AI\" was 2147483647", StringComparison.Ordinal) && l.Contains("now 10", StringComparison.Ordinal));
        // SFX and Music are checked only here, by their log lines, since the menu may have stored
        // its own values for them.
        foreach (string key in new[] { "SFX", "Music", "Zoom", "VR", "Mine" })
            Assert.Contains(errors, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.Equal(new[] { "game.log", "settings.json" }, Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal));
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("oversize")]
    [InlineData("unreadable text")]
    public void AFileTheStoreCannotReadWholeIsSetAsideAndTheGameStartsOnDefaults(string kind)
    {
        string folder = NewFolder();
        string path = Path.Combine(folder, "settings.json");
        // The first file is well-formed but over 3 MiB (3 << 20 spaces of padding). The second is
        // small, but its property name is the escape of a lone surrogate, which cannot be turned
        // into valid text. Both say AI is 3, so that a value taken from them could be told from
        // the default.
        byte[] original = kind == "oversize"
            ? Encoding.ASCII.GetBytes("{\"AI\": 3, \"pad\": \"" + new string(' ', 3 << 20) + "\"}")
            : Encoding.ASCII.GetBytes("{\"AI\": 3, \"\\ud800\": 1}");
        File.WriteAllBytes(path, original);

        var run = Menu(folder, path);

        Assert.True(run.ExitCode == 0, run.Errors);
        // The set-aside copy must be a single file and match the original byte for byte, so the
        // player loses nothing.
        string aside = Assert.Single(Directory.GetFiles(folder, "settings.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // 5 is the default; a 3 here would mean the rejected file had been used after all.
        Assert.Equal(5, doc.RootElement.GetProperty("AI").GetInt32());
        Assert.Single(Errors(run));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ALinkedFileIsUpdatedThroughTheLink()
    {
        string folder = NewFolder();
        string target = Path.Combine(folder, "dotfiles", "dogfight.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // A value out of range gives the game a reason to write: 100 must come back as 30.
        File.WriteAllText(target, "{\"Clouds\": 100}");
        string link = Path.Combine(folder, "settings.json");
        // The link's target is relative, so it is resolved from the link's own folder.
        File.CreateSymbolicLink(link, Path.Combine("dotfiles", "dogfight.json"));

        var run = Menu(folder, link);

        Assert.True(run.ExitCode == 0, run.Errors);
        // Renaming a new file over the link would turn it into a plain file and leave the target
        // stale; the link must still be there with the same target text.
        Assert.Equal(Path.Combine("dotfiles", "dogfight.json"), new FileInfo(link).LinkTarget);
        using var doc = JsonDocument.Parse(File.ReadAllText(target));
        Assert.Equal(30, doc.RootElement.GetProperty("Clouds").GetInt32());
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A file the player cannot read stays exactly as it was (as root the game runs as "nobody" for this).</summary>
    [Fact]
    public void AnUnreadableFileIsLeftUntouchedAndNeverSavedOver()
    {
        string folder = NewFolder();
        string path = Path.Combine(folder, "settings.json");
        byte[] original = Encoding.ASCII.GetBytes("{\"Clouds\": 3}");
        File.WriteAllBytes(path, original);
        // Permission bits do not stop root, so under root the game has to run as another user for
        // this mode to mean anything.
        File.SetUnixFileMode(path, UnixFileMode.None);
        bool root = Environment.UserName == "root";
        const int nobody = 65534;
        // That user must reach the game's files: a checkout inside a private folder (mktemp -d) hides them.
        if (root && !OthersCanReach(GameProcess.GameDll)) { Directory.Delete(folder, recursive: true); return; }
        // 0x1FF is octal 777. Replacing a file by rename needs write permission on the folder, not
        // on the file, so the game could replace it here and must choose not to.
        if (root)
        {
            // The folder itself stays writable for that user, so only the file's own mode keeps it out.
            File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
        }

        var run = GameProcess.Run(new GameProcess.Launch { OwnFiles = false, Folder = folder, AsUser = root ? nobody : null }, Limit,
            "--headless", "--scene", "Game_Menu", "--frames", "5", "--settings", path, "--log", Path.Combine(folder, "game.log"));

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(path));
        Assert.Equal(original, File.ReadAllBytes(path));
        // A set-aside copy would be named settings.json.corrupt-something and be caught by this
        // prefix.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => Path.GetFileName(f).StartsWith("settings.json.", StringComparison.Ordinal));
        Assert.Contains(Errors(run), l => l.Contains("cannot be read", StringComparison.Ordinal) && l.Contains("left untouched", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Walks from the file's folder up to the root, where GetDirectoryName gives null and ends the
    /// loop. Each folder needs the execute bit for others, which permits passing through it, and
    /// the file itself needs their read bit. One parent with mode 700 is enough for false.
    /// </summary>
    private static bool OthersCanReach(string file)
    {
        for (string? d = Path.GetDirectoryName(Path.GetFullPath(file)); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            if (!File.GetUnixFileMode(d).HasFlag(UnixFileMode.OtherExecute)) return false;
        return File.GetUnixFileMode(file).HasFlag(UnixFileMode.OtherRead);
    }

    /// <summary>
    /// A power loss right after a save keeps the new file only if the directory entry reached the
    /// disk too: after the rename, the directory is opened and synced. Watched with strace (the
    /// test is skipped where tracing is not allowed).
    /// </summary>
    [Fact]
    public void ASaveSyncsTheFileRenamesItAndSyncsTheDirectory()
    {
        string folder = NewFolder();
        string path = Path.Combine(folder, "settings.json");
        var trace = Path.Combine(folder, "trace.txt");
        var start = new System.Diagnostics.ProcessStartInfo("strace", new[] { "-ff", "-qq", "-e", "trace=openat,fsync,rename,renameat,renameat2", "-o", trace,
            "dotnet", Path.Combine(AppContext.BaseDirectory, "Dogfight.dll"), "--headless", "--scene", "Game_Menu", "--frames", "30", "--mute", "--settings", path, "--log", Path.Combine(folder, "game.log") })
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        System.Diagnostics.Process? strace;
        // Start throws this when strace is not installed; the test then returns early and counts
        // as passed.
        try { strace = System.Diagnostics.Process.Start(start); }
        catch (System.ComponentModel.Win32Exception) { strace = null; }
        if (strace == null) { Directory.Delete(folder, recursive: true); return; }
        string errors = strace.StandardError.ReadToEnd();
        Assert.True(strace.WaitForExit(120_000), "the traced game did not finish");
        // One trace file per thread (trace.<id>): with all threads in one file, a call another thread
        // interrupts is split into "<unfinished ...>" and "<... resumed>" halves. The save runs on one thread.
        string[] traces = Directory.GetFiles(folder, "trace.txt.*");
        if (traces.Length == 0 || errors.Contains("Operation not permitted", StringComparison.Ordinal)) { Directory.Delete(folder, recursive: true); return; }

        string temp = Path.Combine(folder, ".settings.json.tmp");
        // Picks the one thread whose calls include a rename of the temporary file. Without such a
        // thread the list is empty, and the first assert below reports it.
        string[] lines = traces.Select(File.ReadAllLines).FirstOrDefault(t => t.Any(l => l.Contains("rename", StringComparison.Ordinal) && l.Contains(temp, StringComparison.Ordinal))) ?? [];
        int rename = Array.FindIndex(lines, l => l.Contains("rename", StringComparison.Ordinal) && l.Contains(temp, StringComparison.Ordinal) && l.Contains("\"" + path + "\"", StringComparison.Ordinal));
        Assert.True(rename >= 0, "the temporary file was never renamed over the settings file");
        // Searches backwards from the rename, so it finds the last opening of the temporary file
        // before it; the sync must lie between the two.
        int tempOpen = Array.FindLastIndex(lines, rename, l => l.Contains("openat", StringComparison.Ordinal) && l.Contains(temp, StringComparison.Ordinal));
        Assert.True(tempOpen >= 0 && lines[tempOpen..rename].Any(l => l.Contains("fsync(", StringComparison.Ordinal)), "the temporary file was not synced before the rename");
        // The quotes around the folder keep out calls on files inside it, whose paths begin with
        // the same text.
        int dirOpen = Array.FindIndex(lines, rename, l => l.Contains("openat", StringComparison.Ordinal) && l.Contains("\"" + folder + "\"", StringComparison.Ordinal));
        Assert.True(dirOpen > rename, "the directory was not opened after the rename");
        // Takes the descriptor from the end of the call's line: "= 27" means fsync(27) must
        // follow. A failed open ends in an error text instead, so nothing matches and the last
        // assert fails.
        string fd = System.Text.RegularExpressions.Regex.Match(lines[dirOpen], @"= (\d+)$").Groups[1].Value;
        Assert.Contains(lines[dirOpen..], l => l.Contains($"fsync({fd})", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The match entered directly reads the store as the menu leaves it: colours, enemies and all.</summary>
    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData("{\"SopwithEnemyNumber\": 4, \"SopwithWingmanNumber\": 2}", 4, 3)]
    [InlineData("{\"SopwithEnemyNumber\": 500, \"SopwithWingmanNumber\": -3}", 10, 1)]
    public void TheMatchEnteredDirectlyIsARealMatch(string? stored, int enemies, int team)
    {
        string folder = NewFolder();
        string path = Path.Combine(folder, "settings.json");
        // With null there is no file at all, and the defaults give one enemy and a player without
        // wingmen.
        if (stored != null) File.WriteAllText(path, stored);

        var run = Menu(folder, path, "--scene", "Game_Dogfight", "--frames", "60", "--snapshot", Path.Combine(folder, "end.txt"), "--seed", "3");

        Assert.True(run.ExitCode == 0, run.Errors);
        // && binds tighter than ||, so AI planes need the "(Clone)" ending while a player's line
        // counts with or without it.
        string[] planes = File.ReadAllLines(Path.Combine(folder, "end.txt")).Select(l => l.Split('\t')).Where(f => f.Length > 2 && f[0].EndsWith("(Clone)", StringComparison.Ordinal) && f[0].StartsWith("AI_", StringComparison.Ordinal) || f.Length > 2 && f[0].StartsWith("Player_", StringComparison.Ordinal)).Select(f => f[1]).ToArray();
        Assert.Equal(enemies, planes.Count(t => t == "Team_B"));
        // The player is on this team: 2 wingmen make 3, and -3 is raised to 0, which leaves 1.
        Assert.Equal(team, planes.Count(t => t == "Team_A"));
        string[] errors = Errors(run);
        // Only the stored 500 and -3 are out of range, one error each.
        Assert.Equal(stored != null && stored.Contains("500", StringComparison.Ordinal) ? 2 : 0, errors.Length);
        Directory.Delete(folder, recursive: true);
    }
}
