/*
 * Runs each game as a child process on one virtual X server and turns its logged buffer swaps into
 * frame statistics. Run parses the options, compiles the swap logger, starts the server and queues
 * one delegate per command. RunGame and RunGl117 prepare arguments for Measure, which polls /proc
 * while the process lives and then hands the swap file to FromSwaps. A null Sample marks a failed
 * run and stays out of the medians. The logger and the display must exist before the first run,
 * and the temporary directory holding the logs and settings is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Dogfight.Platform.Configuration;

namespace Dogfight.Bench;

/// <summary>
/// The comparison with gl-117 (Debian's open-source air-combat game) in one go: one Xvfb for
/// both, the games run in turn (gl-117, the default match, the 30-plane match, and optionally a
/// baseline build of this game in both matches), each run's buffer swaps logged by a small preloaded library
/// (native/swaptimes.c, built here with cc), and a table of medians with the spread and the
/// machine's load average. Frame times are the intervals between swaps after a warm-up; the
/// first match frame is the swap that ends the longest of the first ten intervals (the frame the
/// match was built in), counted from the process start; the peak resident memory is the
/// largest VmHWM seen; CPU per frame is the process's user and system time over the measured
/// frames (the software renderer's threads included).
/// </summary>
/// <remarks>
/// gl-117 is measured in its menu, which flies its 3D landscape (terrain, trees, planes, sky
/// and fog) at the quality of its settings file: its matches start through mouse clicks that
/// an emulated pointer does not reach.
/// </remarks>
public static class GameComparison
{
    private const string Gl117 = "/usr/games/gl-117";
    private const double WarmUpSeconds = 5;

    /// <summary>
    /// P50 and P99 are in milliseconds and FirstFrame in seconds; Frames counts only the intervals
    /// kept after the warm-up. CpuMsPerFrame can exceed the frame time, because it adds up all
    /// threads of the process.
    /// </summary>
    private sealed record Sample(double P50, double P99, double FirstFrame, double PeakMiB, double CpuMsPerFrame, int Frames);

    /// <summary>Runs the comparison; returns 0, or 2 when something it needs is missing.</summary>
    public static int Run(string[] args)
    {
        var cl = new CommandLine()
            .Option("runs", "N", "runs of each command (default 3)")
            .Option("seconds", "S", "length of each run in seconds (default 25; the first 5 are not measured)")
            .Option("window", "WxH", "window size of both games (default 1280x720)")
            .Option("quality", "Q", "this game's --quality (default: none given, so auto)")
            .Option("gl117-quality", "N", "gl-117's quality 0-5 (default 2, its own default)")
            .Option("game", "PATH", "the game's executable (default: the one built beside this bench)")
            .Option("baseline", "PATH", "another build of the game, measured in the same turns (its default and 30-plane matches, at the same --quality)")
            .Flag("no-gl117", "leave gl-117 out")
            .Parse(args);
        if (cl.Errors.Count > 0)
        {
            foreach (var e in cl.Errors) Console.Error.WriteLine(e);
            Console.Error.Write(cl.HelpText());
            return 2;
        }
        int runs = Math.Clamp(cl.GetInt("runs", 3), 1, 20);
        // The floor leaves at least 3 s to measure after the warm-up, so asking for 4 s gives runs
        // of 8 s.
        double seconds = Math.Clamp(cl.GetFloat("seconds", 25f), WarmUpSeconds + 3, 600);
        var (width, height) = cl.GetSize("window", (1280, 720));
        string game = cl.GetPath("game") ?? Path.Combine(AppContext.BaseDirectory, "Dogfight");
        string? baseline = cl.GetPath("baseline");
        string? quality = cl.GetString("quality");
        // A machine without gl-117 just loses that row, whereas a missing game executable ends the
        // comparison with 2.
        bool withGl117 = !cl.Has("no-gl117") && File.Exists(Gl117);
        if (!File.Exists(game)) { Console.Error.WriteLine($"no game at {game}"); return 2; }

        string work = Directory.CreateTempSubdirectory("dogfight-compare-").FullName;
        try
        {
            string shim = Path.Combine(work, "swaptimes.so");
            string source = Path.Combine(AppContext.BaseDirectory, "native", "swaptimes.c");
            // The logger has to be a shared object to be preloaded. The library follows the source
            // because a linker may drop a library named before the code that needs it.
            if (!RunTool("cc", new[] { "-shared", "-fPIC", "-O2", "-o", shim, source, "-ldl" }, out string ccError))
            {
                Console.Error.WriteLine($"the swap logger does not build ({ccError.Trim()}); cc is needed");
                return 2;
            }
            // Declared inside the try, so the server is stopped before the finally block deletes
            // the work directory.
            using var xvfb = StartXvfb(out string display);
            if (xvfb == null) { Console.Error.WriteLine("Xvfb did not start"); return 2; }
            string gl117Home = Path.Combine(work, "gl117-home");
            if (withGl117) WriteGl117Settings(gl117Home, width, height, Math.Clamp(cl.GetInt("gl117-quality", 2), 0, 5));

            var extra = quality != null ? new[] { "--quality", quality } : Array.Empty<string>();
            // Each delegate takes the run number, which keeps the files of repeated runs apart.
            // The order here is both the order of play and the order of the table rows.
            var commands = new List<(string Name, Func<int, Sample?> Run)>();
            if (withGl117) commands.Add(($"gl-117 (quality {cl.GetInt("gl117-quality", 2)})", run => RunGl117(display, shim, work, gl117Home, seconds, width, height, run)));
            commands.Add(($"Dogfight default match{(quality != null ? $" --quality {quality}" : " (auto)")}", run => RunGame(game, display, shim, work, seconds, width, height, extra, run, "default")));
            // 20 enemies and 9 wingmen make 29, and the player's own plane is the thirtieth.
            commands.Add(("Dogfight 30 planes", run => RunGame(game, display, shim, work, seconds, width, height, extra.Concat(new[] { "--enemies", "20", "--wingmen", "9" }).ToArray(), run, "thirty")));
            if (baseline != null)
            {
                commands.Add(($"baseline default match ({baseline})", run => RunGame(baseline, display, shim, work, seconds, width, height, extra, run, "baseline")));
                commands.Add(("baseline 30 planes", run => RunGame(baseline, display, shim, work, seconds, width, height, extra.Concat(new[] { "--enemies", "20", "--wingmen", "9" }).ToArray(), run, "baseline-thirty")));
            }

            string loadBefore = LoadAverage();
            // Parallel to commands: samples[c] holds the successful runs of commands[c], so the
            // two lists must keep the same order and length.
            var samples = commands.Select(_ => new List<Sample>()).ToList();
            // Runs are the outer loop so that the commands take turns; a slow spell of the machine
            // then spreads over them instead of spoiling all runs of one.
            for (int run = 0; run < runs; run++)
                for (int c = 0; c < commands.Count; c++)
                {
                    Sample? s = commands[c].Run(run);
                    if (s != null) samples[c].Add(s);
                    // Progress goes to standard error, which leaves only the report on standard
                    // output.
                    Console.Error.WriteLine($"run {run + 1}/{runs} {commands[c].Name}: {(s == null ? "failed" : Describe(s))}");
                }
            string loadAfter = LoadAverage();

            var inv = CultureInfo.InvariantCulture;
            Console.Out.WriteLine($"{width}x{height} under one Xvfb, {runs} interleaved runs of {seconds:0} s each (frames after the first {WarmUpSeconds:0} s); load average before {loadBefore}, after {loadAfter}; {Environment.ProcessorCount} processors");
            Console.Out.WriteLine();
            Console.Out.WriteLine("| | frame p50 ms | frame p99 ms | CPU ms per frame | first frame s | peak RSS MiB |");
            Console.Out.WriteLine("|---|---|---|---|---|---|");
            for (int c = 0; c < commands.Count; c++)
            {
                var list = samples[c];
                // Min and Max throw on an empty list, so a command whose runs all failed gets its
                // own row here.
                if (list.Count == 0) { Console.Out.WriteLine($"| {commands[c].Name} | failed | | | | |"); continue; }
                // Medians of 16.9, 16.6 and 17.4 in format 0.0 come out as "16.9 (16.6–17.4)".
                string Cell(Func<Sample, double> f, string format) =>
                    string.Format(inv, "{0} ({1}–{2})", Median(list.Select(f)).ToString(format, inv), list.Min(f).ToString(format, inv), list.Max(f).ToString(format, inv));
                Console.Out.WriteLine($"| {commands[c].Name} | {Cell(s => s.P50, "0.0")} | {Cell(s => s.P99, "0.0")} | {Cell(s => s.CpuMsPerFrame, "0")} | {Cell(s => s.FirstFrame, "0.00")} | {Cell(s => s.PeakMiB, "0")} |");
            }
            Console.Out.WriteLine();
            Console.Out.WriteLine("Medians, (min–max) of the runs. gl-117 flies its menu's 3D landscape; its first frame is its intro's.");
            return 0;
        }
        finally
        {
            // A directory that cannot be removed is left behind, so that cleaning up does not
            // replace the comparison's own result or exception.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Describe(Sample s) => string.Create(CultureInfo.InvariantCulture,
        $"p50 {s.P50:0.0} ms, p99 {s.P99:0.0} ms, {s.CpuMsPerFrame:0} ms CPU/frame, first frame {s.FirstFrame:0.00} s, peak {s.PeakMiB:0} MiB, {s.Frames} frames");

    /// <summary>
    /// Sorts a copy and takes the middle: 3, 1, 2 gives 2, while 1, 2, 3, 4 gives (2 + 3) / 2 =
    /// 2.5. No values give NaN.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static string LoadAverage()
    {
        // The first three fields are the averages over 1, 5 and 15 minutes; the rest of the line
        // is dropped.
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// The game is told its own run length and quits by itself, so the timeout of 60 s more only
    /// catches one that hangs. A directory per tag and run keeps settings saved by one run from
    /// reaching the next.
    /// </summary>
    private static Sample? RunGame(string game, string display, string shim, string work, double seconds, int width, int height, string[] extra, int run, string tag)
    {
        string dir = Path.Combine(work, $"{tag}-{run}");
        Directory.CreateDirectory(dir);
        var args = new List<string>
        {
            "--scene", "Game_Test", "--mute", "--seconds", seconds.ToString("0", CultureInfo.InvariantCulture),
            "--window", $"{width}x{height}", "--settings", Path.Combine(dir, "settings.json"), "--log", Path.Combine(dir, "game.log"),
        };
        args.AddRange(extra);
        return Measure(game, args, display, shim, Path.Combine(dir, "swaps.txt"), null, seconds + 60, killAfter: null, sendKeys: false);
    }

    /// <summary>
    /// gl-117 is given no run length, so Measure kills it after the wanted seconds. Its runs share
    /// one home directory, and with it the settings file written beforehand.
    /// </summary>
    private static Sample? RunGl117(string display, string shim, string work, string home, double seconds, int width, int height, int run) =>
        Measure(Gl117, new List<string>(), display, shim, Path.Combine(work, $"gl117-{run}.txt"), home, seconds + 30, killAfter: seconds, sendKeys: true);

    /// <summary>
    /// Starts the process with the logger preloaded, samples its memory and CPU time until it
    /// exits, is killed or times out, then reads the swaps. A run that was killed still yields a
    /// Sample if it logged enough frames; null means it did not start or logged too few.
    /// </summary>
    private static Sample? Measure(string file, List<string> args, string display, string shim, string swapFile, string? home, double timeout, double? killAfter, bool sendKeys)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // The dynamic loader loads this library ahead of the game's own, which lets its functions
        // take precedence; the next variable names the file for the times.
        psi.Environment["LD_PRELOAD"] = shim;
        psi.Environment["SWAPTIMES_FILE"] = swapFile;
        if (home != null) psi.Environment["HOME"] = home;
        // Taken before the launch, so process creation and loading count towards the first frame.
        long started = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi);
        if (p == null) return null;
        // The output is read and thrown away: with nobody reading, a talkative game would block
        // once the pipe was full.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // A cpuAtWarm of −1 means that the warm-up reading has not been taken yet.
        double peakKb = 0, cpuAtWarm = -1, cpuLast = 0;
        bool keysSent = false;
        var clock = Stopwatch.StartNew();
        while (!p.HasExited && clock.Elapsed.TotalSeconds < timeout)
        {
            // The kernel keeps VmHWM as a running peak, so polling misses only growth after the
            // last reading. The maximum also guards against the 0 that StatusKb returns once the
            // process is gone.
            peakKb = Math.Max(peakKb, StatusKb(p.Id, "VmHWM:"));
            double cpu = CpuSeconds(p.Id);
            // CpuSeconds returns 0 when it cannot read the process, and that must not wipe out the
            // last good total.
            if (cpu > 0) cpuLast = cpu;
            // The total at this moment is the baseline: 4 s here and 24 s at the last poll give 20
            // s of measured CPU time.
            if (cpuAtWarm < 0 && clock.Elapsed.TotalSeconds >= WarmUpSeconds) cpuAtWarm = cpuLast;
            // gl-117 opens on its intro until a key is pressed (with the pointer over its window).
            if (sendKeys && !keysSent && clock.Elapsed.TotalSeconds > 2.5)
            {
                // Set before the call, so a failing xdotool is not tried again at every poll.
                keysSent = true;
                RunTool("xdotool", new[] { "mousemove", "--sync", "200", "200", "key", "space" }, out _, display);
            }
            if (killAfter is double k && clock.Elapsed.TotalSeconds >= k) { p.Kill(); break; }
            Thread.Sleep(50);
        }
        // Still running here means a timeout or a kill that has not finished. The wait that
        // follows lets the process end before its swap file is read.
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(10_000);
        return FromSwaps(swapFile, started, peakKb, cpuAtWarm < 0 ? 0 : cpuLast - cpuAtWarm);
    }

    /// <summary>
    /// Turns the logged swap times into a Sample. Returns null when the file is missing, has fewer
    /// than 20 swaps, or leaves fewer than 10 intervals after the warm-up.
    /// </summary>
    private static Sample? FromSwaps(string swapFile, long started, double peakKb, double cpuSeconds)
    {
        if (!File.Exists(swapFile)) return null;
        var lines = File.ReadAllLines(swapFile);
        // Lines that do not begin with a digit are skipped; the rest must be whole nanosecond
        // counts or the parse throws.
        var swaps = lines.Where(l => l.Length > 0 && char.IsDigit(l[0])).Select(l => long.Parse(l, CultureInfo.InvariantCulture)).ToArray();
        if (swaps.Length < 20) return null;
        // Stopwatch and the logger read the same monotonic clock (nanoseconds on Linux).
        double startNs = started * (1e9 / Stopwatch.Frequency);
        // Index of the swap that opens the longest early interval. Swaps at 0, 10, 900 and 910 ms
        // have gaps of 10, 890 and 10, so it becomes 1 and the first match frame is swap 2, at 900
        // ms. On a tie the earlier interval stays.
        int longest = 0;
        for (int i = 1; i < Math.Min(11, swaps.Length); i++)
            if (swaps[i] - swaps[i - 1] > swaps[longest + 1] - swaps[longest]) longest = i - 1;
        double first = (swaps[longest + 1] - startNs) / 1e9;
        long from = swaps[0] + (long)(WarmUpSeconds * 1e9);
        var frames = new List<double>();
        // An interval counts only if it begins after the warm-up, so one straddling the boundary
        // is left out. Dividing by 1e6 turns nanoseconds into milliseconds.
        for (int i = 1; i < swaps.Length; i++)
            if (swaps[i - 1] >= from) frames.Add((swaps[i] - swaps[i - 1]) / 1e6);
        if (frames.Count < 10) return null;
        frames.Sort();
        // Nearest-rank percentile on the sorted list: with 150 frames, 0.99 gives ceil(148.5) − 1
        // = 148, the 149th value. It returns a measured interval, never an interpolated one.
        double P(double q) => frames[Math.Clamp((int)Math.Ceiling(q * frames.Count) - 1, 0, frames.Count - 1)];
        return new Sample(P(0.5), P(0.99), first, peakKb / 1024.0, cpuSeconds * 1000.0 / frames.Count, frames.Count);
    }

    /// <summary>
    /// Finds the line that starts with the field and takes its number: "VmHWM: 2048 kB" gives 2048.
    /// Returns 0 when the field is absent or the process has gone, so callers must not read 0 as a
    /// measurement.
    /// </summary>
    private static double StatusKb(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    // User plus system time of the process and its threads, in seconds (clock ticks of 1/100 s).
    private static double CpuSeconds(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The second field is the program's name in brackets and may itself hold spaces or
            // brackets, so splitting starts after the last one. Index 0 is then the third field,
            // which puts user and system time, fields 14 and 15, at 11 and 12.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    /// <summary>
    /// Measure passes this home directory as HOME, so gl-117 reads these settings and the user's
    /// own file stays untouched.
    /// </summary>
    private static void WriteGl117Settings(string home, int width, int height, int quality)
    {
        string dir = Path.Combine(home, ".gl-117");
        Directory.CreateDirectory(dir);
        // Its own defaults (its file's comments name them) at the chosen quality, in a window; no sound.
        File.WriteAllText(Path.Combine(dir, "conf"), string.Join('\n',
            $" width = {width}", $" height = {height}", " bpp = 32", " fullscreen = 0", $" quality = {quality}", " view = 50",
            " dithering = 1", " antialiasing = 1", " specialeffects = 1", " dynamiclighting = 1", " sound = 0", " music = 0",
            " controls = 1", " difficulty = 1", " brightness = 0", " physics = 0", ""));
    }

    /// <summary>
    /// Returns null, with an empty display, when the server is not installed or reports no display
    /// in time. Otherwise the caller owns the result and must dispose it to stop the server.
    /// </summary>
    private static XvfbServer? StartXvfb(out string display)
    {
        display = "";
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd the server picks a free display number itself and writes it to the given
        // descriptor, here standard output, once it is ready. No number has to be guessed, and no
        // delay is needed before the first client.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process? x;
        try { x = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { return null; }
        if (x == null) return null;
        var line = x.StandardOutput.ReadLineAsync();
        // Gives up after 10 s, and also on a blank line or a closed stream, which is what a server
        // that quits early leaves. A reply of 99 becomes ":99".
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            x.Kill();
            x.Dispose();
            return null;
        }
        display = ":" + line.Result.Trim();
        return new XvfbServer(x);
    }

    /// <summary>
    /// Runs a helper to its end and returns true only for exit code 0. errors receives its standard
    /// error, or the system's message when it cannot be started, and stays empty after a timeout.
    /// </summary>
    private static bool RunTool(string file, string[] args, out string errors, string? display = null)
    {
        errors = "";
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes are drained at once: reading one to its end first could deadlock if the
            // tool filled the other.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { p.Kill(); return false; }
            errors = err.Result;
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            errors = e.Message;
            return false;
        }
    }

    // Ends the server when the comparison ends, however it ends.
    private sealed class XvfbServer : IDisposable
    {
        private readonly Process _process;

        public XvfbServer(Process process) => _process = process;

        public void Dispose()
        {
            try
            {
                // The process may end between the check and the kill; the
                // InvalidOperationException caught below covers that, and the handle is still
                // released.
                if (!_process.HasExited) _process.Kill();
                _process.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
