using Dogfight.Platform.Core;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game;

[Collection("ClassWideState")]
public class TestMenuTests
{
    public TestMenuTests() => ClassWideState.Reset();

    /// <summary>A test scene: the menu first, then a reader that checks what it sees at its own creation.</summary>
    private static (World World, Reader Reader) Scene(Action<Test_Menu> author)
    {
        var content = new ContentLibrary();
        Reader? reader = null;
        content.AddScene("Game_Test", w =>
        {
            author(w.CreateObject("TestMenu").Add<Test_Menu>());
            reader = w.CreateObject("Setup").Add<Reader>();
        });
        var world = TestWorlds.Make(content);
        world.LoadSceneNow("Game_Test");
        return (world, reader!);
    }

    [Theory]
    [InlineData(GameMode.GamePad, false)]
    [InlineData(GameMode.TouchInput, false)]
    [InlineData(GameMode.GamePadVR, true)]
    [InlineData(GameMode.Cardbord, true)]
    public void TheHeadsetFlagFollowsTheMode(GameMode mode, bool setVR)
    {
        Settings.GamePad = true;
        var (world, _) = Scene(m => m.Mode = mode);
        using (world)
        {
            Assert.Equal(mode, Settings.Mode);
            Assert.Equal(setVR, Settings.SetVR);
            Assert.True(Settings.GamePad);
        }
    }

    [Fact]
    public void CreationFillsTheSettingsBeforeLaterObjectsReadThem()
    {
        var paints = new List<Color>(ColorTables.Paints);
        var (world, reader) = Scene(m =>
        {
            m.MirrorUI = true;
            m.TiltUI = true;
            m.Graphics = 1;
            m.AI = 2;
            m.InvertPitch = -1;
            m.PlayerPaint = 14;
            m.PlayerPlane = 1;
            m.PlayerHeight = 20;
            m.WingmanNumber = 2;
            m.WingmanPlaneA = 2;
            m.WingmanPlaneB = 4;
            m.EnemyNumber = 3;
            m.EnemyPlaneA = 3;
            m.EnemyPlaneB = 5;
            m.EnemyHeight = 21;
            m.EnemyDistance = 5;
            m.Time = 0.7f;
            m.Clouds = 12;
            m.PaintColors = paints;
            m.EnvironmentColors = new List<Color>(ColorTables.Environment);
        });
        using (world)
        {
            Assert.Equal("1 1 1 2 -1 14 1 20 2 2 4 3 3 5 21 5 0.7 12 100 100", reader.SeenAtCreation);
            Assert.Equal(ColorTables.Paints, Settings.Paints);
            Assert.Equal(ColorTables.Environment, Settings.Environment);

            // The match gets its own copies of the authored lists.
            paints[0] = Color.Black;
            Assert.NotEqual(Color.Black, Settings.Paints[0]);
            Assert.Empty(world.Store.Keys);
        }
    }

    [Fact]
    public void TheFirstFrameBuildsTheInputTableFromTheStore()
    {
        var (world, _) = Scene(_ => { });
        using (world)
        {
            world.Store.SetInt("Fire", 3);
            Assert.Empty(InputRemap.buttonMapping);
            world.RunFrame(0.02f);
            Assert.Equal(3, InputRemap.buttonMapping[(int)ActionType.Fire]);
        }
    }

    /// <summary>Stands for match setup: reads the settings at its own creation.</summary>
    private sealed class Reader : Component, IAtCreation
    {
        public string SeenAtCreation { get; private set; } = "";

        public void AtCreation() => SeenAtCreation = string.Join(' ',
            Settings.MirrorUI ? 1 : 0, Settings.Tilt2Steer ? 1 : 0, Settings.Graphics, Settings.AI, Settings.InvertPitch,
            Settings.PlayerPaint, Settings.PlayerPlane, Settings.PlayerHeight, Settings.WingmanNumber, Settings.WingmanPlaneA,
            Settings.WingmanPlaneB, Settings.EnemyNumber, Settings.EnemyPlaneA, Settings.EnemyPlaneB, Settings.EnemyHeight,
            Settings.EnemyDistance, Settings.DayTime.ToString(System.Globalization.CultureInfo.InvariantCulture), Settings.Clouds,
            Settings.SFX, Settings.Music);
    }
}
