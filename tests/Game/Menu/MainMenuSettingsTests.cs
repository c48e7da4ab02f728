/*
 * Checks how the main menu loads, changes and stores its settings. Each test builds a MainMenuRig,
 * which creates the menu over a settings store, then calls a handler or moves a slider or toggle
 * and compares the static Settings fields, the widgets, the mixer and the store's keys. Global
 * settings are loaded when the rig is created, while those of a plane arrive only with
 * SopwithLoadSettings or FokkerLoadSettings. A store with values of its own must therefore be
 * filled before the rig, or before the plane's load call.
 */
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Storage;

namespace Dogfight.Tests.Game.Menu;

/// <summary>
/// Settings is static, so tests that touch it must not overlap. xUnit runs the tests of one
/// collection one after another, and other classes that use the same state carry the same
/// collection name.
/// </summary>
[Collection("ClassWideState")]
public class MainMenuSettingsTests
{
    /// <summary>
    /// xUnit creates a new instance for every test and every theory row, so this reset runs before
    /// each of them and no row sees the settings left by the one before.
    /// </summary>
    public MainMenuSettingsTests() => ClassWideState.Reset();

    [Fact]
    public void AnEmptyStoreLoadsTheGlobalDefaults()
    {
        // Creating the rig is enough to load the global settings; no load method is called in this
        // test.
        using var rig = new MainMenuRig();
        Assert.False(Settings.SetVR);
        Assert.Equal(0, Settings.Graphics);
        Assert.False(Settings.MirrorUI);
        // InvertPitch is a sign, not a flag: 1 goes with the toggle being off, as asserted further
        // down, and -1 with it being on.
        Assert.Equal(1, Settings.InvertPitch);
        Assert.False(Settings.Tilt2Steer);
        Assert.Equal(0f, Settings.DayTime);
        Assert.Equal((12, 5, 100, 100), (Settings.Clouds, Settings.AI, Settings.SFX, Settings.Music));
        // Level 100 is full volume, which is 0 dB, so the mixer must agree with the two levels of
        // 100 above.
        Assert.Equal((0f, 0f), (rig.Db("SFXVol"), rig.Db("MusicVol")));
        Assert.Equal((12f, 5f, 100f), (rig.Menu.Clouds!.Value, rig.Menu.AI!.Value, rig.Menu.SFX!.Value));
        Assert.False(rig.Menu.InvertPitch!.IsOn);
        Assert.Equal(ColorTables.Paints.Count, Settings.Paints.Length);
    }

    [Theory]
    // plane, paint, own fighter (both wingman types), foe fighter (both enemy types)
    [InlineData(true, 0, 2, 3)]
    [InlineData(false, 10, 3, 2)]
    public void AnEmptyStoreLoadsEachPlanesDefaults(bool sopwith, int paint, int wingmen, int enemies)
    {
        // Creating the rig loads no plane's values; the side's own load call on the next line
        // brings them in.
        using var rig = new MainMenuRig();
        if (sopwith) rig.Menu.SopwithLoadSettings(); else rig.Menu.FokkerLoadSettings();
        Assert.Equal(sopwith ? 0 : 1, Settings.PlayerPlane);
        Assert.Equal(paint, Settings.PlayerPaint);
        // The default paint must also light its swatch: paint 0 belongs to SColor1 and paint 10 to
        // FColor1.
        Assert.True((sopwith ? rig.Menu.SColor1 : rig.Menu.FColor1)!.IsOn);
        Assert.Equal((20, 0, 20, 5, 1), (Settings.PlayerHeight, Settings.WingmanNumber, Settings.EnemyHeight, Settings.EnemyDistance, Settings.EnemyNumber));
        // Both wingman types start as the player's own fighter and both enemy types as the
        // opposing one, so 2 and 3 change places between the two rows.
        Assert.Equal((wingmen, wingmen), (Settings.WingmanPlaneA, Settings.WingmanPlaneB));
        Assert.Equal((enemies, enemies), (Settings.EnemyPlaneA, Settings.EnemyPlaneB));
    }

    /// <summary>
    /// Each row holds a label, the handler call, a reader for the field, the expected field value,
    /// the store key and the stored integer. The reader is a delegate because the field must be
    /// read after the call. The bool argument picks the side whose key is written, true for Sopwith
    /// and false for Fokker. Halves round to the even number, so 12.5 gives 12 and 13.5 gives 14.
    /// Time is stored as 7 but held as 0.7. The toggle handlers take no value and read their
    /// toggle, so the rows set it first.
    /// </summary>
    public static TheoryData<string, Action<MenuManager>, Func<object>, object, string, int> Handlers => new()
    {
        { "player height", m => m.ChangePlayerHeight(12.5f, true), () => Settings.PlayerHeight, 12, "SopwithPlayerHeight", 12 },
        { "player height Central", m => m.ChangePlayerHeight(13.5f, false), () => Settings.PlayerHeight, 14, "FokkerPlayerHeight", 14 },
        { "wingmen", m => m.ChangeWingmanNumber(3f, false), () => Settings.WingmanNumber, 3, "FokkerWingmanNumber", 3 },
        { "enemies", m => m.ChangeEnemyNumber(4f, true), () => Settings.EnemyNumber, 4, "SopwithEnemyNumber", 4 },
        { "enemy height", m => m.ChangeEnemyHeight(30f, false), () => Settings.EnemyHeight, 30, "FokkerEnemyHeight", 30 },
        { "distance", m => m.ChangeEnemyDistance(8f, true), () => Settings.EnemyDistance, 8, "SopwithEnemyDistance", 8 },
        { "time", m => m.ChangeTime(7f), () => Settings.DayTime, 0.7f, "DayTime", 7 },
        { "clouds", m => m.ChangeCloudNumber(20f), () => Settings.Clouds, 20, "Clouds", 20 },
        { "AI", m => m.ChangeAIlevel(2f), () => Settings.AI, 2, "AI", 2 },
        { "SFX", m => m.ChangeSFXlevel(50f), () => Settings.SFX, 50, "SFX", 50 },
        { "music", m => m.ChangeMusiclevel(25f), () => Settings.Music, 25, "Music", 25 },
        { "Allied paint", m => m.SetPaint(8), () => Settings.PlayerPaint, 8, "SopwithPaint", 8 },
        { "Central paint", m => m.SetPaint(10), () => Settings.PlayerPaint, 10, "FokkerPaint", 10 },
        { "VR", m => m.SetVR(true), () => Settings.SetVR, true, "VR", 1 },
        { "tilt", m => m.SetTilt2Steer(true), () => Settings.Tilt2Steer, true, "Tilt2Steer", 1 },
        { "graphics", m => m.SetGraphics(1), () => Settings.Graphics, 1, "Graphics", 1 },
        { "mirror", m => { m.MirrorUI!.SetIsOnSilently(true); m.SetMirrorUI(); }, () => Settings.MirrorUI, true, "MirrorUI", 1 },
        { "invert", m => { m.InvertPitch!.SetIsOnSilently(true); m.SetInvertPitch(); }, () => Settings.InvertPitch, -1, "InvertPitch", -1 },
        { "Allied wingman A off", m => { m.SopwithWingmanA!.SetIsOnSilently(false); m.SetAlliedWingmanPlaneA(); }, () => Settings.WingmanPlaneA, 4, "AlliedWingmanPlaneA", 4 },
        { "Allied wingman B on", m => { m.SopwithWingmanB!.SetIsOnSilently(true); m.SetAlliedWingmanPlaneB(); }, () => Settings.WingmanPlaneB, 4, "AlliedWingmanPlaneB", 4 },
        { "Allied enemy A off", m => { m.SopwithEnemyA!.SetIsOnSilently(false); m.SetAlliedEnemyPlaneA(); }, () => Settings.EnemyPlaneA, 5, "AlliedEnemyPlaneA", 5 },
        { "Allied enemy B on", m => { m.SopwithEnemyB!.SetIsOnSilently(true); m.SetAlliedEnemyPlaneB(); }, () => Settings.EnemyPlaneB, 5, "AlliedEnemyPlaneB", 5 },
        { "Central wingman A off", m => { m.FokkerWingmanA!.SetIsOnSilently(false); m.SetCentralWingmanPlaneA(); }, () => Settings.WingmanPlaneA, 5, "CentralWingmanPlaneA", 5 },
        { "Central wingman B on", m => { m.FokkerWingmanB!.SetIsOnSilently(true); m.SetCentralWingmanPlaneB(); }, () => Settings.WingmanPlaneB, 5, "CentralWingmanPlaneB", 5 },
        { "Central enemy A off", m => { m.FokkerEnemyA!.SetIsOnSilently(false); m.SetCentralEnemyPlaneA(); }, () => Settings.EnemyPlaneA, 4, "CentralEnemyPlaneA", 4 },
        { "Central enemy B on", m => { m.FokkerEnemyB!.SetIsOnSilently(true); m.SetCentralEnemyPlaneB(); }, () => Settings.EnemyPlaneB, 4, "CentralEnemyPlaneB", 4 },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void EveryHandlerWritesTheSettingAndItsKeyAtOnce(string what, Action<MenuManager> act, Func<object> field, object expected, string key, int stored)
    {
        using var rig = new MainMenuRig();
        act(rig.Menu);
        // Equals on boxed values also compares the type, so an int expectation fails against a
        // float field even when the numbers match. The label names the failing row.
        Assert.True(expected.Equals(field()), $"{what}: {field()} instead of {expected}");
        // No row expects int.MinValue, so a key that was not written cannot pass by way of the
        // default.
        Assert.Equal(stored, rig.Store.GetInt(key, int.MinValue));
    }

    [Fact]
    public void PickingAPlaneStoresNothing()
    {
        using var rig = new MainMenuRig();
        // The count is taken after the rig exists, so keys written while the menu loads do not
        // disturb the comparison.
        var before = rig.Store.Keys.Count;
        rig.Menu.SetPlayerPlane(1);
        Assert.Equal(1, Settings.PlayerPlane);
        Assert.Equal(before, rig.Store.Keys.Count);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(50f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(12.5f, -70f)]
    public void SoundLevelsReachTheMixerInDecibels(float level, float db)
    {
        // The rows follow a straight line from -80 dB at level 0 to 0 dB at 100, or (level - 100)
        // * 0.8. Level 12.5 gives -87.5 * 0.8 = -70.
        using var rig = new MainMenuRig();
        rig.Menu.SFX!.Value = level;
        rig.Menu.Music!.Value = level;
        Assert.Equal(db, rig.Db("SFXVol"), 3);
        Assert.Equal(db, rig.Db("MusicVol"), 3);
        // Only the stored value is rounded, half to even: 12.5 is stored as 12, while the mixer
        // gets the exact level. From a rounded 12 it would show -70.4 dB.
        Assert.Equal((int)MathF.Round(level, MidpointRounding.ToEven), rig.Store.GetInt("SFX"));
    }

    [Fact]
    public void MovingASliderRunsItsHandler()
    {
        // Unlike the handler table, this test goes through the widgets, so it fails if a slider is
        // not connected to its handler.
        using var rig = new MainMenuRig();
        rig.Menu.FokkerLoadSettings();
        rig.Menu.FokkerEnemyDistance!.Value = 9f;
        rig.Menu.DayTime!.Value = 4f;
        Assert.Equal((9, 0.4f), (Settings.EnemyDistance, Settings.DayTime));
        Assert.Equal((9, 4), (rig.Store.GetInt("FokkerEnemyDistance"), rig.Store.GetInt("DayTime")));
        // The side's slider must write under its own prefix only, or one plane's choices would
        // leak into the other's.
        Assert.False(rig.Store.HasKey("SopwithEnemyDistance"));
    }

    [Fact]
    public void StoredValuesComeBackAfterASceneReloadAndInANewWorld()
    {
        // The GUID keeps parallel or repeated runs from reading each other's file; the finally
        // block deletes it even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), "dogfight-menu-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The first rig is disposed at the end of this block, before the second one opens the
            // same file.
            using (var rig = new MainMenuRig(new SettingsStore(path, Log.Capturing())))
            {
                rig.Menu.SopwithLoadSettings();
                rig.Menu.SColor4!.IsOn = true;
                rig.Menu.SopwithEnemyNumber!.Value = 6f;
                rig.Menu.SopwithEnemyA!.IsOn = false;
                rig.Menu.Clouds!.Value = 3f;
                rig.Menu.SFX!.Value = 50f;
                rig.Menu.InvertPitch!.IsOn = true;
                rig.Menu.OptionsLowDetails!.IsOn = true;
                // The reload rebuilds the menu over the same store, so the widgets checked next
                // have been set by loading, not by the assignments above.
                rig.Reload();
                Check(rig);
            }
            // This clears the static settings, so what the second check finds can only have come
            // from the file.
            ClassWideState.Reset();
            using (var fresh = new MainMenuRig(new SettingsStore(path, Log.Capturing())))
                Check(fresh);
        }
        finally { File.Delete(path); }

        // Global values are checked first because creating or reloading the menu must already have
        // restored them; the plane's values need the load call in the middle.
        static void Check(MainMenuRig rig)
        {
            Assert.Equal((3, 50, -1, 1), (Settings.Clouds, Settings.SFX, Settings.InvertPitch, Settings.Graphics));
            Assert.Equal(-40f, rig.Db("SFXVol"), 3);
            Assert.True(rig.Menu.InvertPitch!.IsOn && rig.Menu.OptionsLowDetails!.IsOn);
            Assert.Equal(3f, rig.Menu.Clouds!.Value);
            rig.Menu.SopwithLoadSettings();
            // SColor4 stands for paint 6, and enemy type A switched off gives 5. Enemy type B was
            // not touched, so it keeps the Sopwith default of 3.
            Assert.Equal((6, 6, 5, 3), (Settings.PlayerPaint, Settings.EnemyNumber, Settings.EnemyPlaneA, Settings.EnemyPlaneB));
            Assert.True(rig.Menu.SColor4!.IsOn);
            Assert.False(rig.Menu.SColor1!.IsOn);
            Assert.Equal(6f, rig.Menu.SopwithEnemyNumber!.Value);
        }
    }

    /// <summary>
    /// An unknown number reads as the toggle being off. For type A that means 4, so a stored 7
    /// becomes 4; for type B it means 2, so a stored 9 becomes 2.
    /// </summary>
    [Theory]
    // key, stored, what the loaded record holds
    [InlineData("AlliedWingmanPlaneA", 4, 4)]
    [InlineData("AlliedWingmanPlaneA", 7, 4)]
    [InlineData("AlliedWingmanPlaneA", 2, 2)]
    [InlineData("AlliedWingmanPlaneB", 4, 4)]
    [InlineData("AlliedWingmanPlaneB", 9, 2)]
    public void StoredPlaneTypesPickTheirToggle(string key, int stored, int plane)
    {
        var store = SettingsStore.InMemory(Log.Capturing());
        store.SetInt(key, stored);
        using var rig = new MainMenuRig(store);
        rig.Menu.SopwithLoadSettings();
        bool a = key.EndsWith('A');
        Assert.Equal(plane, a ? Settings.WingmanPlaneA : Settings.WingmanPlaneB);
        // The two toggles have opposite meanings: A is on for type 2, B is on for type 4.
        Assert.Equal(a ? plane == 2 : plane == 4, (a ? rig.Menu.SopwithWingmanA : rig.Menu.SopwithWingmanB)!.IsOn);
    }

    [Fact]
    public void StoredOddValuesAreReadAsTheMenuDescribes()
    {
        // The odd values go in before the rig is created, since that is when the menu reads them.
        // The slider maximum of 30 makes 500 too high for the clouds, and -4 lies below the lower
        // end for the AI.
        var store = SettingsStore.InMemory(Log.Capturing());
        store.SetInt("Graphics", 5);
        store.SetInt("DayTime", 7);
        store.SetInt("InvertPitch", -1);
        store.SetInt("Clouds", 500);
        store.SetInt("AI", -4);
        using var rig = new MainMenuRig(store, sliderMax: 30f);
        // Graphics is kept as stored (the match reads the nearest row), with the low-detail toggle off.
        Assert.Equal(5, Settings.Graphics);
        Assert.Equal(1, Settings.GraphicsRow);
        Assert.False(rig.Menu.OptionsLowDetails!.IsOn);
        // Time is stored in tenths: 7 reads as 0.7 in the settings, while the slider shows the
        // stored 7.
        Assert.Equal(0.7f, Settings.DayTime, 5);
        Assert.Equal(7f, rig.Menu.DayTime!.Value);
        Assert.Equal(-1, Settings.InvertPitch);
        Assert.True(rig.Menu.InvertPitch!.IsOn);
        // Slider values beyond the slider's ends are read as the nearest end, and stored so.
        Assert.Equal((30, 0), (Settings.Clouds, Settings.AI));
        Assert.Equal((30, 0), (rig.Store.GetInt("Clouds"), rig.Store.GetInt("AI")));

        // The swatch is switched on first because its handler writes SopwithPaint; done the other
        // way round, it would overwrite the 3 stored next.
        rig.Menu.SColor3!.IsOn = true;
        rig.Store.SetInt("SopwithPaint", 3);
        rig.Menu.SopwithLoadSettings();
        // A livery index that is none of the side's leaves the swatches alone but is still taken.
        Assert.Equal(3, Settings.PlayerPaint);
        Assert.True(rig.Menu.SColor3.IsOn);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void TheHeadsetIsStoppedAtCreationOnlyAfterAHeadsetChoice(bool vr, int lines)
    {
        // The choice has to be set after the constructor's reset and before the rig, because
        // creating the menu is what stops the headset.
        Settings.SetVR = vr;
        using var rig = new MainMenuRig();
        string[] expected = { "Stopping XR...", "XR stopped.", "Deinitializing XR...", "XR deinitialized." };
        // Filtering keeps the log's order, so the comparison checks the sequence of the four lines
        // as well as their presence. With no headset choice, Take(0) expects none of them.
        var seen = rig.Log.Lines.Select(l => l.Text).Where(expected.Contains).ToArray();
        Assert.Equal(expected.Take(lines), seen);
    }
}
