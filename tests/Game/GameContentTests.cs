/*
 * Runs the game's start-up registration against an empty command line and a fresh content library,
 * then reads back the name, controls, shaders and help text that result. A second, data-driven
 * test needs none of that state: it passes a game name and a fixed time to the host loop and
 * compares the screenshot file name.
 */
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Rendering;

namespace Dogfight.Tests.Game;

/// <summary>What the game hands the engine at start-up besides templates and scenes.</summary>
public class GameContentTests
{
    [Fact]
    public void StartUpRegistersTheGamesNameControlsShadersAndFileDefaults()
    {
        var commandLine = HostOptions.Declare(new CommandLine());
        GameContent.DeclareOptions(commandLine);
        var content = new ContentLibrary();

        // The options are declared before this parse, so an empty argument list still yields a
        // result that registration can read.
        GameContent.Register(content, commandLine.Parse(Array.Empty<string>()));

        Assert.Equal("Dogfight", content.Name);
        var names = content.Controls.Rows.Select(r => r.Name).ToHashSet();
        foreach (var name in new[] { "Primary X", "Tertiary Y", "Button 1", "Button 9", "Horizontal", "Vertical", "Fire1", GameControls.HeadsetTrigger })
            Assert.Contains(name, names);
        foreach (var shader in new[] { GameShaders.PropellerName, GameShaders.CloudName, GameShaders.GroundName, GameShaders.ToonName, GameShaders.TestName })
            Assert.NotNull(ShaderLibrary.Find(shader));
        string help = commandLine.HelpText();
        Assert.Contains("$DOGFIGHT_SETTINGS or ~/.config/dogfight/settings.json", help);
        Assert.Contains("~/.local/state/dogfight/dogfight.log", help);
    }

    [Theory]
    [InlineData("Dogfight", "dogfight-20250102-030405-006.png")]
    [InlineData("Quiz Show!", "quiz-show--20250102-030405-006.png")]
    [InlineData("  ", "screenshot-20250102-030405-006.png")]
    public void AScreenshotKeyPressSavesUnderTheGamesName(string game, string expected)
    {
        // "Quiz Show!" is lower-cased and its space and "!" each turn into "-"; the separator
        // before the date adds one more, hence "quiz-show--". A blank name falls back to
        // "screenshot", and 6 milliseconds are padded to "006".
        Assert.Equal(expected, HostLoop.ScreenshotName(game, new DateTime(2025, 1, 2, 3, 4, 5, 6)));
    }
}
