/*
 * Builds a small menu scene in code, for tests of how MenuManager loads its widgets and handles
 * their changes. The constructor registers Build as the scene's loader, makes a world over the
 * given store, loads the scene and runs a frame. Build creates the widgets, hands them to the
 * manager and ties their change events to its methods. Reload goes through the same loader over
 * the same store, so a test can change a widget and see what was kept.
 */
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Storage;

namespace Dogfight.Tests.Game.Menu;

/// <summary>
/// A menu scene of bare widgets bound to a <see cref="MenuManager"/> the way the real menu binds
/// them, over a store the test owns, so loaders and handlers meet real sliders and toggles.
/// Sliders run 0..100 with fractions, so rounding and range ends can be seen.
/// </summary>
internal sealed class MainMenuRig : IDisposable
{
    public const string Scene = "Rig_Menu";
    public readonly World World;
    public readonly Log Log = Log.Capturing();
    /// <summary>
    /// Set by the scene's loader, so it changes with each reload; a manager held from before Reload
    /// belongs to the old scene.
    /// </summary>
    public MenuManager Menu = null!;

    public MainMenuRig(SettingsStore? store = null, float sliderMax = 100f)
    {
        var content = new ContentLibrary();
        content.AddScene(Scene, w => Menu = Build(w, sliderMax));
        // World and default store write to the same log, so a test finds the messages of both in
        // one place.
        World = TestWorlds.Make(content: content, log: Log, store: store ?? SettingsStore.InMemory(Log));
        World.LoadSceneNow(Scene);
        World.RunFrame(0.02f);
    }

    public SettingsStore Store => World.Store;
    public AudioMixer Mixer => Menu.Master!;

    /// <summary>
    /// An unknown parameter gives NaN, which fails a check against any real level.
    /// </summary>
    public float Db(string parameter) => Mixer.TryGetParameter(parameter, out float db) ? db : float.NaN;

    public void Reload()
    {
        World.LoadScene(Scene);
        // The first frame ends with the change of scene, and the second is the new scene's first.
        World.RunFrame(0.02f);
        World.RunFrame(0.02f);
    }

    /// <summary>
    /// Runs as the loader, so widgets and handlers are in place before the scene's first frame.
    /// </summary>
    private static MenuManager Build(World w, float sliderMax)
    {
        var root = w.CreateObject("Menu");
        root.Add<UiCanvas>();
        var m = root.Add<MenuManager>();
        m.PaintColors = new List<Color>(ColorTables.Paints);
        m.EnvironmentColors = new List<Color>(ColorTables.Environment);
        UiSlider S(string name)
        {
            var s = w.CreateObject(name, root).Add<UiSlider>();
            s.MaxValue = sliderMax;
            return s;
        }
        UiToggle T(string name) => w.CreateObject(name, root).Add<UiToggle>();

        m.SopwithPlayerHeight = S("SPH"); m.SopwithWingmanNumber = S("SWN"); m.SopwithEnemyNumber = S("SEN");
        m.SopwithEnemyHeight = S("SEH"); m.SopwithEnemyDistance = S("SED");
        m.FokkerPlayerHeight = S("FPH"); m.FokkerWingmanNumber = S("FWN"); m.FokkerEnemyNumber = S("FEN");
        m.FokkerEnemyHeight = S("FEH"); m.FokkerEnemyDistance = S("FED");
        m.DayTime = S("Time"); m.Clouds = S("Clouds"); m.AI = S("AI"); m.SFX = S("SFX"); m.Music = S("Music");

        m.SopwithWingmanA = T("SWA"); m.SopwithWingmanB = T("SWB"); m.SopwithEnemyA = T("SEA"); m.SopwithEnemyB = T("SEB");
        m.FokkerWingmanA = T("FWA"); m.FokkerWingmanB = T("FWB"); m.FokkerEnemyA = T("FEA"); m.FokkerEnemyB = T("FEB");
        // The plane handlers take no value, so the event's argument is dropped and they are called
        // for switching off as well as on.
        m.SopwithWingmanA.ValueChanged += _ => m.SetAlliedWingmanPlaneA();
        m.SopwithWingmanB.ValueChanged += _ => m.SetAlliedWingmanPlaneB();
        m.SopwithEnemyA.ValueChanged += _ => m.SetAlliedEnemyPlaneA();
        m.SopwithEnemyB.ValueChanged += _ => m.SetAlliedEnemyPlaneB();
        m.FokkerWingmanA.ValueChanged += _ => m.SetCentralWingmanPlaneA();
        m.FokkerWingmanB.ValueChanged += _ => m.SetCentralWingmanPlaneB();
        m.FokkerEnemyA.ValueChanged += _ => m.SetCentralEnemyPlaneA();
        m.FokkerEnemyB.ValueChanged += _ => m.SetCentralEnemyPlaneB();

        var sGroup = w.CreateObject("SColors", root).Add<UiToggleGroup>();
        var fGroup = w.CreateObject("FColors", root).Add<UiToggleGroup>();
        var s = new UiToggle[5];
        var f = new UiToggle[5];
        for (int i = 0; i < 5; i++)
        {
            // Paint numbers go up in twos: 0 to 8 for the first group and 10 to 18 for the second.
            // They are declared inside the loop so that each handler keeps its own; capturing i
            // would give all of them its final value, 5.
            int sPaint = 2 * i, fPaint = 10 + 2 * i;
            // Choosing one toggle of a group can switch another off, and without the test of "on"
            // that one could set its own paint over the new choice.
            s[i] = T("SColor" + (i + 1)); s[i].Group = sGroup; s[i].ValueChanged += on => { if (on) m.SetPaint(sPaint); };
            f[i] = T("FColor" + (i + 1)); f[i].Group = fGroup; f[i].ValueChanged += on => { if (on) m.SetPaint(fPaint); };
        }
        (m.SColor1, m.SColor2, m.SColor3, m.SColor4, m.SColor5) = (s[0], s[1], s[2], s[3], s[4]);
        (m.FColor1, m.FColor2, m.FColor3, m.FColor4, m.FColor5) = (f[0], f[1], f[2], f[3], f[4]);

        m.MirrorUI = T("Mirror"); m.MirrorUI.ValueChanged += _ => m.SetMirrorUI();
        m.InvertPitch = T("Invert"); m.InvertPitch.ValueChanged += _ => m.SetInvertPitch();
        m.Tilt2Steer = T("Tilt"); m.Tilt2Steer.ValueChanged += m.SetTilt2Steer;
        m.OptionsVR = T("VR"); m.OptionsVR.ValueChanged += m.SetVR;
        m.OptionsLowDetails = T("Low"); m.OptionsLowDetails.ValueChanged += on => m.SetGraphics(on ? 1 : 0);
        return m;
    }

    public void Dispose() => World.Dispose();
}
