/*
 * Checks the test menu, which copies its authored fields into the static Settings when it is
 * created, builds the input table in its first frame and saves a picture of the screen on a key.
 * The Scene helper loads a scene with the menu first and a Reader second, so the Reader records
 * what a later object finds at its own creation. Settings and the input table are shared by the
 * whole process, so the constructor resets them and the class belongs to a collection whose tests
 * do not run in parallel with each other. The picture is tested twice: its path on a temporary
 * folder, its content in a real window.
 */
using Dogfight.Platform.Backends.Raylib;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Input;
using Dogfight.Platform.Rendering;
using Dogfight.Platform.Storage;
using Dogfight.Tests.Platform;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game;

[Collection("ClassWideState")]
public class TestMenuTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so values left by the one before are cleared
    /// first.
    /// </summary>
    public TestMenuTests() => ClassWideState.Reset();

    /// <summary>A test scene: the menu first, then a reader that checks what it sees at its own creation.</summary>
    private static (World World, Reader Reader) Scene(Action<Test_Menu> author)
    {
        var content = new ContentLibrary();
        // Assigned inside the scene's body, which runs only when the scene is loaded. It is
        // therefore null until LoadSceneNow returns.
        Reader? reader = null;
        content.AddScene("Game_Test", w =>
        {
            // The order is the point of the helper: the menu has to exist with its authored values
            // before Setup is created, or the Reader would see the reset settings. The caller
            // disposes the returned world.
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
        // Set before the scene loads and expected to survive it, even in TouchInput mode: the menu
        // writes the mode and the headset flag but leaves the gamepad flag alone.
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
            // The values follow the order in Reader. TiltUI arrives as Tilt2Steer and Time as
            // DayTime, here 0.7. The two closing 100s are SFX and Music, which this test does not
            // author.
            Assert.Equal("1 1 1 2 -1 14 1 20 2 2 4 3 3 5 21 5 0.7 12 100 100", reader.SeenAtCreation);
            Assert.Equal(ColorTables.Paints, Settings.Paints);
            Assert.Equal(ColorTables.Environment, Settings.Environment);

            // The match gets its own copies of the authored lists.
            paints[0] = Color.Black;
            Assert.NotEqual(Color.Black, Settings.Paints[0]);
            // The settings are passed on in memory only; creating the menu writes nothing to the
            // store.
            Assert.Empty(world.Store.Keys);
        }
    }

    [Fact]
    public void TheFirstFrameBuildsTheInputTableFromTheStore()
    {
        var (world, _) = Scene(_ => { });
        using (world)
        {
            // Written after the scene has loaded but before any frame. The value 3 can reach the
            // table only if the table is built in the first frame and not at creation.
            world.Store.SetInt("Fire", 3);
            Assert.Empty(InputRemap.buttonMapping);
            world.RunFrame(0.02f);
            Assert.Equal(3, InputRemap.buttonMapping[(int)ActionType.Fire]);
        }
    }

    [Fact]
    public void TheTestPictureGoesToTheInstallDirectoryOrElseTheDataDirectory()
    {
        string root = Directory.CreateTempSubdirectory("dogfight-capture-").FullName;
        try
        {
            // The lookup answers for one variable and gives null for the rest, so the result does
            // not depend on the environment of the machine running the test.
            var directories = new UserDirectories(name => name == "XDG_DATA_HOME" ? Path.Combine(root, "data") : null);
            string? path = GameFiles.TestCapturePath(Path.Combine(root, "install"), directories, out bool fallback);
            Assert.Equal(Path.Combine(root, "install", "Assets", "Captures", "Test.png"), path);
            Assert.False(fallback);
            // GetFiles throws when the folder is missing, so this line shows that the folder was
            // created and also that no trial file was left in it.
            Assert.Empty(Directory.GetFiles(Path.Combine(root, "install", "Assets", "Captures")));

            // An install directory that is a file cannot take a folder: the picture goes to the data directory.
            string blocked = Path.Combine(root, "blocked");
            File.WriteAllText(blocked, "");
            path = GameFiles.TestCapturePath(blocked, directories, out fallback);
            Assert.Equal(Path.Combine(root, "data", "dogfight", "Assets", "Captures", "Test.png"), path);
            Assert.True(fallback);
            // When the install directory is blocked and no variable names a data directory, there
            // is no place left and the path is null.
            Assert.Null(GameFiles.TestCapturePath(blocked, new UserDirectories(_ => null), out _));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact]
    public void TheCKeySavesAPictureOfTheScreen()
    {
        string expected = Path.Combine(AppContext.BaseDirectory, "Assets", "Captures", "Test.png");
        // A picture left by an earlier run would otherwise let the test pass without a new one
        // being saved.
        if (File.Exists(expected)) File.Delete(expected);
        var pad = new ScriptedInputDevice();
        var content = new ContentLibrary();
        content.AddScene("Game_Test", w =>
        {
            w.CreateObject("TestMenu").Add<Test_Menu>();
            var cam = w.CreateObject("Camera");
            cam.Add<Camera>();
            w.CreateObject("Presser").Add<KeyAtFrame>().Pad = pad;
        });
        var world = TestWorlds.Make(content: content, input: pad, rethrow: false);
        world.LoadSceneNow("Game_Test");
        // The key goes down at frame 10 of 20, which leaves frames after it for the picture to be
        // taken and written. The saved image must have the size of this window.
        int code = WindowShot.Run(world, new HostOptions { WindowSize = (640, 360), Frames = 20, VSync = false, Multisample = false, FrameTime = 1 / 60f });
        world.Dispose();
        Assert.Equal(0, code);
        Assert.True(TextureFiles.Load(expected) is { Width: 640, Height: 360 }, expected);
        File.Delete(expected);
    }

    /// <summary>Presses "c" at frame 10.</summary>
    private sealed class KeyAtFrame : Component, IEveryFrame
    {
        public ScriptedInputDevice Pad = null!;

        /// <summary>
        /// Sets the key in every frame, true in one and false in the others, so it is released
        /// again at frame 11 and counts as a single press.
        /// </summary>
        public void EveryFrame() => Pad.SetKey(Test_Menu.CaptureKey, Time.FrameCount == 10);
    }

    /// <summary>Stands for match setup: reads the settings at its own creation.</summary>
    private sealed class Reader : Component, IAtCreation
    {
        public string SeenAtCreation { get; private set; } = "";

        /// <summary>
        /// Joins the settings in a fixed order that the expected string has to match. Flags become
        /// 1 or 0, and the time is written with the invariant culture so that a comma locale does
        /// not turn 0.7 into 0,7.
        /// </summary>
        public void AtCreation() => SeenAtCreation = string.Join(' ',
            Settings.MirrorUI ? 1 : 0, Settings.Tilt2Steer ? 1 : 0, Settings.Graphics, Settings.AI, Settings.InvertPitch,
            Settings.PlayerPaint, Settings.PlayerPlane, Settings.PlayerHeight, Settings.WingmanNumber, Settings.WingmanPlaneA,
            Settings.WingmanPlaneB, Settings.EnemyNumber, Settings.EnemyPlaneA, Settings.EnemyPlaneB, Settings.EnemyHeight,
            Settings.EnemyDistance, Settings.DayTime.ToString(System.Globalization.CultureInfo.InvariantCulture), Settings.Clouds,
            Settings.SFX, Settings.Music);
    }
}
