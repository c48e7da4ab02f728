/*
 * Compares the computer pilot's skill levels by playing the same seeds at each level in separate
 * headless processes and reducing the results to a Markdown table. Run parses the options, lists
 * the seed and skill pairs, and plays them in parallel through Play, which starts the game, waits
 * for it and hands its JSON report to Read. Read yields a Match with one Loss per plane reported
 * lost, and Failed yields an empty Match with an error text when the process fails. Row then turns
 * the matches of one skill into one line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dogfight.Bench;

/// <summary>
/// Plays many seeded test matches headless, each in a process of its own and several at once, and
/// prints one table row per computer skill: how long matches last, when the first plane goes down,
/// shoot-downs and ground losses per side, deep stalls, rounds and hits per kill, mid-air collisions,
/// and how the player's seat did. The seat is flown by the computer pilot, the scripted pursuer or
/// nobody. Everything after "--" goes to the match as it is (e.g. -- --enemies 1 --wingmen 0).
/// <c>dotnet run -c Release --project bench/Dogfight.Bench -- match-lab --pilot pursuer --skills 0,5,10</c>
/// </summary>
public static class MatchLab
{
    private sealed record Options(int Seeds, int FirstSeed, int[] Skills, string Pilot, float Seconds, int Jobs, string[] Extra, bool Details);

    /// <summary>
    /// HitsTaken and Stalled decide how a crash is counted: with hits it is a shoot-down, without
    /// hits a ground loss, and also a deep stall when Stalled is set.
    /// </summary>
    private sealed record Loss(string Team, string Cause, float Time, int HitsTaken, bool Stalled, bool Player, string Behaviour);

    /// <summary>
    /// Error is null when the report was read and holds the reason otherwise.
    /// </summary>
    private sealed record Match(int Seed, int Skill, float Length, string Outcome, List<Loss> Losses, int RoundsA, int RoundsB, int HitsA, int HitsB, string Signature, string? Error);

    /// <summary>Runs the lab; returns 0, or 2 for bad options.</summary>
    public static int Run(string[] args)
    {
        Options? o = Parse(args, out string? problem);
        if (o == null)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine("usage: match-lab [--seeds N] [--first-seed N] [--skills 0,1,5,10] [--pilot ai|pursuer|idle] [--seconds S] [--jobs N] [--details] [-- match options]");
            return 2;
        }
        string game = Path.Combine(AppContext.BaseDirectory, "Dogfight.dll");
        string work = Directory.CreateTempSubdirectory("dogfight-lab-").FullName;
        var runs = new List<(int Seed, int Skill)>();
        // Each skill gets the same seeds, so rows can be compared: --first-seed 3 --seeds 2
        // --skills 0,5 queues (3,0), (4,0), (3,5), (4,5).
        foreach (int skill in o.Skills)
            for (int s = 0; s < o.Seeds; s++) runs.Add((o.FirstSeed + s, skill));

        var results = new Match[runs.Count];
        var clock = Stopwatch.StartNew();
        // Each task writes only the slot of its own index, so the array needs no lock and keeps
        // the queue's order however the matches finish.
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs },
            i => results[i] = Play(game, work, o, runs[i].Seed, runs[i].Skill));
        // Reports, logs and settings files go with the folder, so this has to wait until the
        // reports have been read into results.
        Directory.Delete(work, recursive: true);

        var output = Console.Out;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Match lab: {o.Seeds} seeds per row (from {o.FirstSeed}), {o.Seconds:0} s of game time, the player's seat flown by {o.Pilot}{(o.Extra.Length > 0 ? ", " + string.Join(' ', o.Extra) : "")}; {runs.Count} matches in {clock.Elapsed.TotalSeconds:0} s"));
        output.WriteLine();
        output.WriteLine("| skill | won / lost / open | length s | first loss s | shot down A / B | ground (undamaged) A / B | deep stall | collisions (first 20 s) | rounds per kill A / B | hits per kill A / B | >= 2 shot down | player down < 180 s | distinct |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (int skill in o.Skills)
        {
            var rows = results.Where(m => m.Skill == skill).ToList();
            output.WriteLine(Row(skill, rows));
        }
        foreach (var m in results.Where(m => m.Error != null)) output.WriteLine($"seed {m.Seed} skill {m.Skill}: {m.Error}");
        if (o.Details)
        {
            output.WriteLine();
            // Team[^1] keeps the last letter, so Team_A prints as A; a star after it marks the
            // player's plane.
            foreach (var m in results)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"seed {m.Seed} skill {m.Skill}: {m.Outcome} at {m.Length:0}s; losses: {string.Join(", ", m.Losses.Select(l => $"{l.Team[^1]}{(l.Player ? "*" : "")} {l.Cause} {l.Time:0}s hits {l.HitsTaken}{(l.Stalled ? " stalled" : "")} [{l.Behaviour}]"))}"));
        }
        return 0;
    }

    /// <summary>
    /// An errored match stays in its row: its outcome is neither won nor lost, so it adds to the
    /// open count.
    /// </summary>
    private static string Row(int skill, List<Match> rows)
    {
        int won = rows.Count(m => m.Outcome == "won"), lost = rows.Count(m => m.Outcome == "lost");
        var losses = rows.SelectMany(m => m.Losses).ToList();
        int ShotDown(string team) => losses.Count(l => l.Team == team && IsShotDown(l));
        // Only untouched crashes count here; a crash after a hit belongs to ShotDown, so no loss
        // is in both columns.
        int Ground(string team) => losses.Count(l => l.Team == team && IsCrash(l) && l.HitsTaken == 0);
        // A side's kills are read off the other side's losses, since a Loss names no shooter.
        int killsA = ShotDown("Team_B"), killsB = ShotDown("Team_A");
        // No kill: the rounds (or hits) spent for nothing, so a row still shows how much was fired.
        string PerKill(int amount, int kills) => kills == 0 ? (amount == 0 ? "-" : $"{amount} (no kill)") : (amount / (float)kills).ToString("0", CultureInfo.InvariantCulture);
        int deep = losses.Count(l => IsCrash(l) && l.HitsTaken == 0 && l.Stalled);
        int collisions = losses.Count(l => l.Cause == "Collided");
        int early = losses.Count(l => l.Cause == "Collided" && l.Time < 20f);
        int twoDown = rows.Count(m => m.Losses.Count(IsShotDown) >= 2);
        int playerDown = rows.Count(m => m.Losses.Any(l => l.Player && l.Time < 180f));
        int distinct = rows.Select(m => m.Signature).Distinct().Count();
        // Average throws on an empty sequence of floats, so a row without a single loss shows a
        // dash as its first-loss time.
        string Mean(IEnumerable<float> values) => values.Any() ? values.Average().ToString("0", CultureInfo.InvariantCulture) : "-";
        // The shot-down column shows planes lost, so killsB comes before killsA, while the
        // per-kill columns divide a side's fire by its own kills. With 3 A planes and 5 B planes
        // shot down and 1200 rounds from A, it reads 3 / 5, and A's rounds per kill are 240.
        // Matches without a loss are filtered out before Min, which would throw on them.
        return string.Create(CultureInfo.InvariantCulture,
            $"| {skill} | {won} / {lost} / {rows.Count - won - lost} | {Mean(rows.Select(m => m.Length))} | {Mean(rows.Where(m => m.Losses.Count > 0).Select(m => m.Losses.Min(l => l.Time)))} | {killsB} / {killsA} | {Ground("Team_A")} / {Ground("Team_B")} | {deep} | {collisions} ({early}) | {PerKill(rows.Sum(m => m.RoundsA), killsA)} / {PerKill(rows.Sum(m => m.RoundsB), killsB)} | {PerKill(rows.Sum(m => m.HitsA), killsA)} / {PerKill(rows.Sum(m => m.HitsB), killsB)} | {twoDown} of {rows.Count} | {playerDown} of {rows.Count} | {distinct} of {rows.Count} |");
    }

    // Shot down: wrecked by bullets, or gone down after being hit.
    private static bool IsShotDown(Loss l) => l.Cause == "ShotDown" || (IsCrash(l) && l.HitsTaken > 0);

    private static bool IsCrash(Loss l) => l.Cause is "Crashed" or "CrashedIntoGround";

    private static Match Play(string game, string work, Options o, int seed, int skill)
    {
        // Both numbers go into the file names because matches with the same seed but another skill
        // use the same folder, possibly at the same time.
        string tag = $"s{seed}-k{skill}";
        string report = Path.Combine(work, tag + ".json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--headless", "--scene", "Game_Test", "--mute", "--play-on",
            "--seconds", o.Seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--ai", skill.ToString(CultureInfo.InvariantCulture), "--pilot", o.Pilot, "--report", report,
            "--log", Path.Combine(work, tag + ".log"), "--settings", Path.Combine(work, tag + ".settings.json") })
            start.ArgumentList.Add(a);
        foreach (var a in o.Extra) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the match runs; a child that fills an unread pipe would
        // block and look like a hang. Only the error text is used later.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A match runs far faster than real time; ten real seconds per game second means it hangs.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60 + o.Seconds * 10)))
        {
            // Reached after 3060 real seconds with the default 300 game seconds. Processes the
            // match itself started are ended with it.
            process.Kill(entireProcessTree: true);
            return Failed(seed, skill, "timed out");
        }
        process.WaitForExit();
        // Exit code 0 alone is not enough: the numbers come from the report, so a run that ended
        // without writing one is an error too.
        if (process.ExitCode != 0 || !File.Exists(report)) return Failed(seed, skill, $"exit {process.ExitCode}: {stderr.Result.Trim()}");
        return Read(seed, skill, File.ReadAllText(report));
    }

    /// <summary>
    /// Losses is an empty list rather than null, so the table and the details need no special case
    /// for a failure.
    /// </summary>
    private static Match Failed(int seed, int skill, string error) => new(seed, skill, 0, "error", new List<Loss>(), 0, 0, 0, 0, "", error);

    private static Match Read(int seed, int skill, string text)
    {
        using var doc = JsonDocument.Parse(text);
        JsonElement root = doc.RootElement;
        float duration = root.GetProperty("duration").GetSingle();
        // A decided match counts only up to its decision; without decidedAt the full duration is
        // its length.
        float length = root.TryGetProperty("decidedAt", out var decided) ? decided.GetSingle() : duration;
        string outcome = root.GetProperty("outcome").GetString() ?? "none";
        var losses = new List<Loss>();
        int roundsA = 0, roundsB = 0, hitsA = 0, hitsB = 0;
        var signature = new StringBuilder();
        foreach (JsonElement p in root.GetProperty("planes").EnumerateArray())
        {
            string team = p.GetProperty("team").GetString() ?? "";
            int rounds = p.GetProperty("rounds").GetInt32(), hits = p.GetProperty("hits").GetInt32();
            // Added before the check for a loss, so the fire of surviving planes counts as well. A
            // team other than Team_A goes to B.
            if (team == "Team_A") { roundsA += rounds; hitsA += hits; } else { roundsB += rounds; hitsB += hits; }
            if (!p.GetProperty("lost").GetBoolean()) continue;
            float time = p.GetProperty("time").GetSingle();
            string behaviour = p.GetProperty("behaviour").GetString() ?? "";
            bool stalled = behaviour is "handling stall" or "leveling plane" || p.GetProperty("aoa").GetSingle() > p.GetProperty("stallSine").GetSingle();
            losses.Add(new Loss(team, p.GetProperty("cause").GetString() ?? "", time, p.GetProperty("hitsTaken").GetInt32(), stalled, p.GetProperty("player").GetBoolean(), behaviour));
            // Losses in report order plus the fire totals form the fingerprint behind the distinct
            // column: Team_B42.50;1200/900/60/41 is one B plane lost at 42.5 s. Seeds with equal
            // text count as one.
            signature.Append(string.Create(CultureInfo.InvariantCulture, $"{team}{time:0.00};"));
        }
        signature.Append(string.Create(CultureInfo.InvariantCulture, $"{roundsA}/{roundsB}/{hitsA}/{hitsB}"));
        return new Match(seed, skill, length, outcome, losses, roundsA, roundsB, hitsA, hitsB, signature.ToString(), null);
    }

    private static Options? Parse(string[] args, out string? problem)
    {
        problem = null;
        // Jobs default to half the processors, held between 1 and 8: 12 give 6, 32 give 8, and a
        // single one gives 1 rather than 0.
        int seeds = 10, first = 1, jobs = Math.Max(1, Math.Min(8, Environment.ProcessorCount / 2));
        int[] skills = { 0, 1, 5, 10 };
        string pilot = "ai";
        float seconds = 300f;
        bool details = false;
        var extra = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Tested before the options, since whatever follows belongs to the match even if it
            // looks like an option of the lab. A final -- adds nothing, as the range is then
            // empty.
            if (a == "--") { extra.AddRange(args[(i + 1)..]); break; }
            if (a == "--details") { details = true; continue; }
            // Null when the option is the last argument; each case below then fails, so a missing
            // value is reported as a bad option.
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            // The out arguments replace the defaults in place, with 0 if parsing fails, but then
            // Parse returns null and they go unused.
            bool ok = a switch
            {
                "--seeds" => int.TryParse(v, out seeds) && seeds > 0,
                "--first-seed" => int.TryParse(v, out first),
                "--jobs" => int.TryParse(v, out jobs) && jobs > 0,
                "--seconds" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                "--pilot" => v is "ai" or "pursuer" or "idle" && SetPilot(v, ref pilot),
                "--skills" => TryList(v, out skills),
                _ => false,
            };
            if (!ok)
            {
                problem = $"match-lab: bad option {a} {v}";
                return null;
            }
            // Skips the value just consumed; --details takes none and has already continued.
            i++;
        }
        return new Options(seeds, first, skills, pilot, seconds, jobs, extra.ToArray(), details);
    }

    /// <summary>
    /// Returns true so that the assignment can stand as the last term of the --pilot condition,
    /// reached only for an accepted name.
    /// </summary>
    private static bool SetPilot(string value, ref string pilot)
    {
        pilot = value;
        return true;
    }

    private static bool TryList(string? text, out int[] values)
    {
        values = Array.Empty<int>();
        if (text == null) return false;
        // Empty entries are dropped: 0,,5 gives two skills, while a lone comma leaves none and
        // fails at the end. One entry that is no whole number rejects the whole list.
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return false;
        return values.Length > 0;
    }
}
