/*
 * Checks the game settings and the authored colour tables. The settings are static, so the
 * constructor resets them before each test case, and the named collection keeps the classes that
 * share this state from running in parallel. Tests that start or quit a match use a small world
 * with two empty scenes; the table tests read the colours directly and compare them through one
 * distance helper.
 */
using Dogfight.Platform.Core;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game;

[Collection("ClassWideState")]
public class SettingsTests
{
    public SettingsTests() => ClassWideState.Reset();

    private static World MatchWorld()
    {
        var content = new ContentLibrary();
        content.AddScene("Game_Menu", _ => { });
        content.AddScene("Game_Dogfight", _ => { });
        var world = TestWorlds.Make(content);
        world.LoadSceneNow("Game_Menu");
        return world;
    }

    [Theory]
    [InlineData(true, true, GameMode.GamePadVR)]
    [InlineData(true, false, GameMode.Cardbord)]
    [InlineData(false, true, GameMode.GamePad)]
    [InlineData(false, false, GameMode.TouchInput)]
    public void StartGameDerivesTheModeAndLoadsTheMatch(bool setVR, bool gamePad, GameMode expected)
    {
        using var world = MatchWorld();
        // A mode left over from an earlier match must not leak into the next one.
        Settings.Mode = (GameMode)(((int)expected + 1) % 4);
        Settings.SetVR = setVR;
        Settings.GamePad = gamePad;

        Settings.StartGame(world);
        // StartGame only requests the scene: the menu stays active until the next frame carries
        // out the load.
        Assert.Equal("Game_Menu", world.ActiveSceneName);
        world.RunFrame(0.02f);

        Assert.Equal(expected, Settings.Mode);
        Assert.Equal("Game_Dogfight", world.ActiveSceneName);
    }

    [Fact]
    public void EndGameAsksTheHostToQuit()
    {
        using var world = MatchWorld();
        Settings.EndGame(world);
        Assert.True(world.QuitRequested);
    }

    /// <summary>
    /// The table has rows 0 and 1, so the stored value is clamped on reading: -3 reads as 0 and 7
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    public void AStoredDetailLevelOutsideTheTableReadsAsTheNearestRow(int graphics, int row)
    {
        Settings.Graphics = graphics;
        Assert.Equal(row, Settings.GraphicsRow);
    }

    [Fact]
    public void AuthoredLiveryTableHasFiveDistinctTwoColourLiveriesASide()
    {
        var paints = ColorTables.Paints;
        Assert.Equal(20, paints.Count);
        // Colours lie in pairs, so livery is the index of a pair's first colour: 6 in a message
        // means the fourth pair.
        for (int livery = 0; livery < paints.Count; livery += 2)
            Assert.True(Distance(paints[livery], paints[livery + 1]) > 0.2f, $"livery {livery} uses one colour twice");
        // Starting b after a compares each two liveries once, and the distances of both colours
        // are added, so one shared colour is allowed if the other differs enough.
        for (int a = 0; a < paints.Count; a += 2)
            for (int b = a + 2; b < paints.Count; b += 2)
                // PC.10 olive and PC.10 brown are close hues by history, yet read apart: green against brown.
            Assert.True(Distance(paints[a], paints[b]) + Distance(paints[a + 1], paints[b + 1]) > 0.06f, $"liveries {a} and {b} look alike");
    }

    /// <summary>Each pair (noon colour, evening colour) must look clearly different; the sun is white at noon.</summary>
    [Theory]
    [InlineData("sun", -1, 0)]
    [InlineData("ambient sky", 1, 2)]
    [InlineData("ambient ground", 3, 4)]
    [InlineData("fog", 5, 6)]
    [InlineData("sky", 7, 8)]
    public void TimeOfDayColoursChangeVisiblyFromNoonToEvening(string use, int noon, int evening)
    {
        var table = ColorTables.Environment;
        Assert.Equal(9, table.Count);
        // A noon index of -1 stands for white, which has no entry in the table.
        Color atNoon = noon < 0 ? Color.White : table[noon];
        Assert.True(Distance(atNoon, table[evening]) > 0.25f, $"{use} barely changes with the time of day");
        // Evening light is warm: more red than blue in the sun and the haze.
        if (use is "sun" or "fog") Assert.True(table[evening].R > table[evening].B + 0.3f, $"{use} at evening is not warm");
    }

    /// <summary>
    /// Straight-line distance in RGB, with alpha left out: 0 for equal colours, about 1.73 between
    /// black and white.
    /// </summary>
    private static float Distance(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }
}
