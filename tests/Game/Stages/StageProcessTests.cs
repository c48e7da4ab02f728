using System.Text.Json;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Stages;

/// <summary>Both stage scenes started by name in the built game: they run, write no error line, and their steady frames allocate nothing.</summary>
public class StageProcessTests
{
    [Theory]
    [InlineData(CharacterStage.Name)]
    [InlineData(UtilitiesStage.Name)]
    public void AStageStartsByNameRunsCleanAndItsSteadyFramesAllocateNothing(string scene)
    {
        var run = GameProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--scene", scene, "--seconds", "8", "--stats");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("[error]", run.Errors);
        Assert.DoesNotContain(GameProcess.LogEvents(run.LogPath), line => line.Contains("[error]"));
        using var stats = JsonDocument.Parse(run.Output.Trim().Split('\n')[^1]);
        Assert.Equal(scene, stats.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, stats.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble());
        Directory.Delete(run.Folder, recursive: true);
    }
}
