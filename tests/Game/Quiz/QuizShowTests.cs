/*
 * Plays the whole quiz with a scripted player and checks the course of states, the effects at
 * chosen moments and the memory used. Watch hooks the player's events and fills a Findings while
 * frames run, StateWatch logs each new pair of round and state, and CheckTheShow compares both
 * with the expected show once the run is over. Both watchers must be in place before the first
 * frame. The second test instead starts the game as its own process and reads the statistics it
 * prints.
 */
using System.Text.Json;
using Dogfight.Bench;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Quiz;

/// <summary>
/// The real "Stage_Quiz" played from start to "play again" by a scripted player who only turns
/// the head and pulls the trigger, headless with checks at each moment, and the scene's steady
/// frame measured in a process of its own.
/// </summary>
public class QuizShowTests
{
    /// <summary>A wrong answer first in round 1, both wrong ones first in round 4.</summary>
    internal static readonly int[][] Choices = { new[] { 1, 0 }, Array.Empty<int>(), Array.Empty<int>(), new[] { 1, 2, 0 } };

    /// <summary>Writes down every change of round and state of whichever quiz manager is live.</summary>
    internal sealed class StateWatch : WorldSystem
    {
        /// <summary>
        /// Room for 64 entries is reserved up front, because growing the list in mid-show would
        /// count as an allocation in the measured stretch.
        /// </summary>
        public readonly List<(int Round, int State)> Seen = new(64);
        public override int Order => 500;
        protected internal override void FrameHooksDone()
        {
            // The manager is looked up anew in each frame rather than kept, so one that replaces
            // it after a restart is followed too; while there is none, nothing is logged.
            var states = World.FindObject(QuizStage.ManagerName)?.Get<States>();
            if (states == null) return;
            var now = (states.Round, states.State);
            // Only a change from the last entry is added, so two wrong answers in a row, both
            // state 3, leave a single entry.
            if (Seen.Count == 0 || Seen[^1] != now) Seen.Add(now);
        }
    }

    /// <summary>What the player's moments found, read while the show runs and checked after it.</summary>
    internal sealed class Findings
    {
        /// <summary>
        /// The starting values are ones that CheckTheShow rejects, so a moment that never comes
        /// fails the test instead of passing unnoticed. The same holds for the -1 in the dim value
        /// and the byte count.
        /// </summary>
        public bool BuzzerPlaying, WrongColliderOn = true, WrongStillActive = true, LightsRed;
        public float WrongSpotDim = -1f;
        public int ConfettiParticles;
        public bool ConfettiOverTheStage, ChimePlaying, RestartOffered;
        public long BytesFromQuestionToFinale = -1;
        public long BytesAtQuestion;
        public GazeInput? Wrong;
    }

    internal static Findings Watch(World world, QuizAutoPlayer player)
    {
        var f = new Findings();
        // The wrong board is remembered when it is chosen, since the later "wrong" moment passes
        // only a name.
        player.Chose += (what, board) =>
        {
            if (what == "answer 1 wrong") f.Wrong = board.Get<GazeInput>();
            if (what == "play again") f.RestartOffered = board.Get<GazeInput>()!.Active;
        };
        player.Moment += name =>
        {
            switch (name)
            {
                case "question":
                    // The counter belongs to the calling thread, so this moment and the finale
                    // must be raised on the thread that runs the frames.
                    f.BytesAtQuestion = GC.GetAllocatedBytesForCurrentThread();
                    break;
                case "wrong":
                    var w = f.Wrong!;
                    f.BuzzerPlaying = w.MyAudio!.Get<SoundSource>()!.IsPlaying;
                    f.WrongColliderOn = w.MyCollider!.Enabled;
                    f.WrongStillActive = w.Active;
                    f.WrongSpotDim = w.TriggerThis!.Get<Light_Input>()!.dim;
                    // A white light has green at 1, so a value under 0.9 shows the red has taken
                    // hold.
                    f.LightsRed = w.TriggerThis.Get<Light>()!.Color.G < 0.9f;
                    break;
                case "finale":
                    // Taken before the lookups below, so that their own cost stays out of the
                    // figure. The "wrong" case lies inside the measured stretch and must not
                    // allocate.
                    f.BytesFromQuestionToFinale = GC.GetAllocatedBytesForCurrentThread() - f.BytesAtQuestion;
                    var confetti = world.FindObject("Confetti")!;
                    f.ConfettiParticles = confetti.Get<ParticleEmitter>()!.ParticleCount;
                    f.ConfettiOverTheStage = world.FindObject("ConfettiRig")!.Position.Y < 5f;
                    f.ChimePlaying = world.FindPath(QuizStage.CongratsPath)!.Get<GazeInput>()!.MyAudio!.Get<SoundSource>()!.IsPlaying;
                    break;
            }
        };
        return f;
    }

    internal static void CheckTheShow(QuizAutoPlayer player, StateWatch states, Findings f, Log log)
    {
        // Comes first because a stalled show would make the later checks fail too; the message
        // says where it stopped.
        Assert.True(player.Finished, $"the show stopped at {player.Current}; states {string.Join(" ", states.Seen)}");
        var expected = new List<(int, int)> { (1, 0), (1, 1), (1, 2), (1, 3), (1, 4) };
        for (int r = 2; r <= QuizRounds.All.Length; r++)
        {
            expected.Add((r, 1));
            expected.Add((r, 2));
            // Only rounds 1 and 4 have wrong answers in Choices, so only they pass through state
            // 3. Round 4 has two of them but logs (4, 3) once.
            if (r == 4) expected.Add((r, 3));
            expected.Add((r, 4));
        }
        expected.Add((QuizScene.ClosingRound, 1));
        expected.Add((QuizScene.ClosingRound, 5));
        // Playing again puts the quiz back to round 1 in the menu state.
        expected.Add((1, 0));
        Assert.Equal(expected, states.Seen);

        Assert.True(f.BuzzerPlaying);
        Assert.False(f.WrongColliderOn);
        Assert.False(f.WrongStillActive);
        Assert.Equal(0f, f.WrongSpotDim);
        Assert.True(f.LightsRed);
        Assert.True(f.ConfettiParticles > 100, $"{f.ConfettiParticles} confetti");
        Assert.True(f.ConfettiOverTheStage);
        Assert.True(f.ChimePlaying);
        Assert.True(f.RestartOffered);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(new[] { "welcome", "start", "call 1", "answer 1 wrong", "answer 1 right" }, player.Journal.Take(5));
        Assert.Equal(new[] { "closing call", "play again", "restarted" }, player.Journal.TakeLast(3));
    }

    [Fact]
    public void AScriptedPlayerRunsTheWholeShowHeadlessThroughTheHeadAndTheTriggerAlone()
    {
        var log = Log.Capturing();
        var (world, player) = QuizAutoPlayer.CreateShow(log, Choices);
        using (world)
        {
            var states = world.AddSystem(new StateWatch());
            var f = Watch(world, player);
            // The limit of 20000 frames, about 11 minutes of show time, ends a stuck run, which
            // then fails on Finished.
            for (int frame = 0; frame < 20000 && !player.Finished; frame++) world.RunFrame(1f / 30f);
            CheckTheShow(player, states, f, log);
            // Questions, wrong and right answers, new rounds and the finale's start: none allocates.
            Assert.Equal(0, f.BytesFromQuestionToFinale);
        }
    }

    [Fact]
    public void TheQuizScenesSteadyFrameAllocatesNothingAndLogsNoError()
    {
        var run = GameProcess.Run(TimeSpan.FromMinutes(2), "--headless", "--scene", QuizScene.Name, "--seconds", "30", "--stats");
        Assert.Equal(0, run.ExitCode);
        // The statistics are the last line of the output; trimming first keeps a closing line
        // break from leaving an empty one there.
        using var stats = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]);
        Assert.Equal(QuizScene.Name, stats.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, stats.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble());
        Assert.DoesNotContain(GameProcess.LogEvents(run.LogPath), line => line.Contains("ERROR", StringComparison.OrdinalIgnoreCase));
    }
}
