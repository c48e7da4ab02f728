using System.Globalization;
using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;
using Dogfight.Platform.Storage;

namespace Dogfight;

/// <summary>
/// The main menu's link between its widgets, <see cref="Settings"/> and the settings store. Every
/// handler writes <see cref="Settings"/> and the store at once, so there is no save step; the
/// loaders read the store back into both. The two player planes keep separate stored match
/// settings: the Allied plane under keys beginning "Sopwith"/"Allied", the Central plane under
/// "Fokker"/"Central". Widgets are optional: a handler whose widget is missing reads it as off.
/// </summary>
public sealed class MenuManager : Component, IAtCreation, IAtFirstFrame
{
    /// <summary>Copied into <see cref="Settings.Paints"/> at creation.</summary>
    public List<Color> PaintColors = new();
    /// <summary>Copied into <see cref="Settings.Environment"/> at creation.</summary>
    public List<Color> EnvironmentColors = new();
    /// <summary>The mixer with "SFXVol" and "MusicVol" in decibels; the world's own when left empty.</summary>
    public AudioMixer? Master;

    /// <summary>Central plane: player start height.</summary>
    public UiSlider? FokkerPlayerHeight;
    /// <summary>Central plane: number of wingmen.</summary>
    public UiSlider? FokkerWingmanNumber;
    /// <summary>Central plane: number of enemies.</summary>
    public UiSlider? FokkerEnemyNumber;
    /// <summary>Central plane: enemy start height.</summary>
    public UiSlider? FokkerEnemyHeight;
    /// <summary>Central plane: enemy start distance.</summary>
    public UiSlider? FokkerEnemyDistance;
    /// <summary>Allied plane: player start height.</summary>
    public UiSlider? SopwithPlayerHeight;
    /// <summary>Allied plane: number of wingmen.</summary>
    public UiSlider? SopwithWingmanNumber;
    /// <summary>Allied plane: number of enemies.</summary>
    public UiSlider? SopwithEnemyNumber;
    /// <summary>Allied plane: enemy start height.</summary>
    public UiSlider? SopwithEnemyHeight;
    /// <summary>Allied plane: enemy start distance.</summary>
    public UiSlider? SopwithEnemyDistance;
    /// <summary>Time of day in tenths (0 high sun … 10 low sun).</summary>
    public UiSlider? DayTime;
    /// <summary>Number of cloud clusters.</summary>
    public UiSlider? Clouds;
    /// <summary>Skill of the computer pilots.</summary>
    public UiSlider? AI;
    /// <summary>Sound-effect level 0–100.</summary>
    public UiSlider? SFX;
    /// <summary>Music level 0–100.</summary>
    public UiSlider? Music;

    /// <summary>Central wingmen A: on Fokker Dr.I (3), off Albatros D.III (5).</summary>
    public UiToggle? FokkerWingmanA;
    /// <summary>Central wingmen B: on Albatros D.III (5), off Fokker Dr.I (3).</summary>
    public UiToggle? FokkerWingmanB;
    /// <summary>Central enemies A: on Sopwith Camel (2), off SE5a (4).</summary>
    public UiToggle? FokkerEnemyA;
    /// <summary>Central enemies B: on SE5a (4), off Sopwith Camel (2).</summary>
    public UiToggle? FokkerEnemyB;
    /// <summary>Allied wingmen A: on Sopwith Camel (2), off SE5a (4).</summary>
    public UiToggle? SopwithWingmanA;
    /// <summary>Allied wingmen B: on SE5a (4), off Sopwith Camel (2).</summary>
    public UiToggle? SopwithWingmanB;
    /// <summary>Allied enemies A: on Fokker Dr.I (3), off Albatros D.III (5).</summary>
    public UiToggle? SopwithEnemyA;
    /// <summary>Allied enemies B: on Albatros D.III (5), off Fokker Dr.I (3).</summary>
    public UiToggle? SopwithEnemyB;
    /// <summary>Central livery 10.</summary>
    public UiToggle? FColor1;
    /// <summary>Central livery 12.</summary>
    public UiToggle? FColor2;
    /// <summary>Central livery 14.</summary>
    public UiToggle? FColor3;
    /// <summary>Central livery 16.</summary>
    public UiToggle? FColor4;
    /// <summary>Central livery 18.</summary>
    public UiToggle? FColor5;
    /// <summary>Allied livery 0.</summary>
    public UiToggle? SColor1;
    /// <summary>Allied livery 2.</summary>
    public UiToggle? SColor2;
    /// <summary>Allied livery 4.</summary>
    public UiToggle? SColor3;
    /// <summary>Allied livery 6.</summary>
    public UiToggle? SColor4;
    /// <summary>Allied livery 8.</summary>
    public UiToggle? SColor5;
    /// <summary>Touch controls mirrored.</summary>
    public UiToggle? MirrorUI;
    /// <summary>Touch pitch inverted.</summary>
    public UiToggle? InvertPitch;
    /// <summary>Tilt steering.</summary>
    public UiToggle? Tilt2Steer;
    /// <summary>Headset viewer.</summary>
    public UiToggle? OptionsVR;
    /// <summary>Low detail level.</summary>
    public UiToggle? OptionsLowDetails;

    // Plane numbers of the resource table's columns.
    private const int Camel = 2, Fokker = 3, SE5a = 4, Albatros = 5;

    /// <summary>
    /// One mission slider that each player plane keeps for itself: its stored key after
    /// "Sopwith"/"Fokker", the value when the key is missing, the <see cref="Settings"/> field it
    /// sets, its handler, and its slider on each plane's panel.
    /// </summary>
    private sealed record PlaneValue(string Key, int Default, Action<int> Set,
        Action<MenuManager, float, bool> Handler, Func<MenuManager, bool, UiSlider?> Slider);

    private static readonly PlaneValue PlayerHeightValue = new("PlayerHeight", DefaultHeight, v => Settings.PlayerHeight = v,
        (m, v, sopwith) => m.ChangePlayerHeight(v, sopwith), (m, sopwith) => sopwith ? m.SopwithPlayerHeight : m.FokkerPlayerHeight);
    private static readonly PlaneValue WingmanNumberValue = new("WingmanNumber", 0, v => Settings.WingmanNumber = v,
        (m, v, sopwith) => m.ChangeWingmanNumber(v, sopwith), (m, sopwith) => sopwith ? m.SopwithWingmanNumber : m.FokkerWingmanNumber);
    private static readonly PlaneValue EnemyNumberValue = new("EnemyNumber", DefaultEnemies, v => Settings.EnemyNumber = v,
        (m, v, sopwith) => m.ChangeEnemyNumber(v, sopwith), (m, sopwith) => sopwith ? m.SopwithEnemyNumber : m.FokkerEnemyNumber);
    private static readonly PlaneValue EnemyHeightValue = new("EnemyHeight", DefaultHeight, v => Settings.EnemyHeight = v,
        (m, v, sopwith) => m.ChangeEnemyHeight(v, sopwith), (m, sopwith) => sopwith ? m.SopwithEnemyHeight : m.FokkerEnemyHeight);
    private static readonly PlaneValue EnemyDistanceValue = new("EnemyDistance", DefaultDistance, v => Settings.EnemyDistance = v,
        (m, v, sopwith) => m.ChangeEnemyDistance(v, sopwith), (m, sopwith) => sopwith ? m.SopwithEnemyDistance : m.FokkerEnemyDistance);

    // In the order the sliders are subscribed.
    private static readonly PlaneValue[] PlaneValues = { PlayerHeightValue, WingmanNumberValue, EnemyNumberValue, EnemyHeightValue, EnemyDistanceValue };

    /// <summary>Stored-key defaults when a key is missing.</summary>
    public const int DefaultClouds = 12, DefaultAI = 5, DefaultLevel = 100, DefaultHeight = 20, DefaultDistance = 5, DefaultEnemies = 1;

    private SettingsStore Store => World.Store;

    /// <summary>Sound level (0–100) to mixer decibels: 100 is 0 dB, 0 is −80 dB (silence).</summary>
    public static float LevelToDecibels(float level) => (level - 100f) * 0.8f;

    // Halves go to the even integer, as the store's rule for slider values says.
    private static int Rounded(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static int Bool(bool on) => on ? 1 : 0;

    private static bool IsOn(UiToggle? toggle) => toggle != null && toggle.IsOn;

    /// <inheritdoc />
    public void AtCreation()
    {
        Settings.Paints = PaintColors.ToArray();
        Settings.Environment = EnvironmentColors.ToArray();
        Master ??= AudioSystem.Of(World).Mixer;
        SwitchTo2D();
        InputRemap.Initiate(World);
    }

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        // Subscribed before any loader runs, so a loader that moves a slider also runs its handler.
        foreach (bool sopwith in new[] { true, false })
            foreach (PlaneValue row in PlaneValues)
                Subscribe(row.Slider(this, sopwith), v => row.Handler(this, v, sopwith));
        Subscribe(DayTime, ChangeTime);
        Subscribe(Clouds, ChangeCloudNumber);
        Subscribe(AI, ChangeAIlevel);
        Subscribe(SFX, ChangeSFXlevel);
        Subscribe(Music, ChangeMusiclevel);
        OptionsLoadSettings();
    }

    private static void Subscribe(UiSlider? slider, Action<float> handler)
    {
        if (slider != null) slider.ValueChanged += handler;
    }

    // ----- slider handlers -----

    /// <summary>Player start height (hundreds of metres) of the Allied (<paramref name="sopwith"/>) or Central plane.</summary>
    public void ChangePlayerHeight(float value, bool sopwith) => ChangePlaneValue(PlayerHeightValue, value, sopwith);

    /// <summary>Number of wingmen.</summary>
    public void ChangeWingmanNumber(float value, bool sopwith) => ChangePlaneValue(WingmanNumberValue, value, sopwith);

    /// <summary>Number of enemies.</summary>
    public void ChangeEnemyNumber(float value, bool sopwith) => ChangePlaneValue(EnemyNumberValue, value, sopwith);

    /// <summary>Enemy start height (hundreds of metres).</summary>
    public void ChangeEnemyHeight(float value, bool sopwith) => ChangePlaneValue(EnemyHeightValue, value, sopwith);

    /// <summary>Enemy start distance (hundreds of metres).</summary>
    public void ChangeEnemyDistance(float value, bool sopwith) => ChangePlaneValue(EnemyDistanceValue, value, sopwith);

    // Mission values are kept per player plane: "Sopwith…" for the Camel's, "Fokker…" for the Dr.I's.
    private void ChangePlaneValue(PlaneValue row, float value, bool sopwith)
    {
        int rounded = Rounded(value);
        row.Set(rounded);
        Store.SetInt((sopwith ? "Sopwith" : "Fokker") + row.Key, rounded);
    }

    /// <summary>Time of day in tenths: <see cref="Settings.DayTime"/> takes the unrounded tenth, the store the rounded value.</summary>
    public void ChangeTime(float value)
    {
        Settings.DayTime = value * 0.1f;
        Store.SetInt("DayTime", Rounded(value));
    }

    /// <summary>Number of cloud clusters.</summary>
    public void ChangeCloudNumber(float value)
    {
        Settings.Clouds = Rounded(value);
        Store.SetInt("Clouds", Settings.Clouds);
    }

    /// <summary>Computer pilots' skill.</summary>
    public void ChangeAIlevel(float value)
    {
        Settings.AI = Rounded(value);
        Store.SetInt("AI", Settings.AI);
    }

    /// <summary>Sound-effect level; the mixer gets the unrounded level in decibels.</summary>
    public void ChangeSFXlevel(float value)
    {
        Settings.SFX = Rounded(value);
        Master?.SetParameter("SFXVol", LevelToDecibels(value));
        Store.SetInt("SFX", Settings.SFX);
    }

    /// <summary>Music level; the mixer gets the unrounded level in decibels.</summary>
    public void ChangeMusiclevel(float value)
    {
        Settings.Music = Rounded(value);
        Master?.SetParameter("MusicVol", LevelToDecibels(value));
        Store.SetInt("Music", Settings.Music);
    }

    // ----- choices -----

    /// <summary>The player's livery (its first colour index); indices below 9 are Allied.</summary>
    public void SetPaint(int PaintIndex)
    {
        Settings.PlayerPaint = PaintIndex;
        Store.SetInt(PaintIndex < 9 ? "SopwithPaint" : "FokkerPaint", PaintIndex);
    }

    /// <summary>The player's plane (0 Allied, 1 Central); not stored.</summary>
    public void SetPlayerPlane(int plane) => Settings.PlayerPlane = plane;

    /// <summary>Allied wingmen A from <see cref="SopwithWingmanA"/>.</summary>
    public void SetAlliedWingmanPlaneA() => Settings.WingmanPlaneA = StorePlane("AlliedWingmanPlaneA", SopwithWingmanA, Camel, SE5a);
    /// <summary>Allied wingmen B from <see cref="SopwithWingmanB"/>.</summary>
    public void SetAlliedWingmanPlaneB() => Settings.WingmanPlaneB = StorePlane("AlliedWingmanPlaneB", SopwithWingmanB, SE5a, Camel);
    /// <summary>Allied enemies A from <see cref="SopwithEnemyA"/>.</summary>
    public void SetAlliedEnemyPlaneA() => Settings.EnemyPlaneA = StorePlane("AlliedEnemyPlaneA", SopwithEnemyA, Fokker, Albatros);
    /// <summary>Allied enemies B from <see cref="SopwithEnemyB"/>.</summary>
    public void SetAlliedEnemyPlaneB() => Settings.EnemyPlaneB = StorePlane("AlliedEnemyPlaneB", SopwithEnemyB, Albatros, Fokker);
    /// <summary>Central wingmen A from <see cref="FokkerWingmanA"/>.</summary>
    public void SetCentralWingmanPlaneA() => Settings.WingmanPlaneA = StorePlane("CentralWingmanPlaneA", FokkerWingmanA, Fokker, Albatros);
    /// <summary>Central wingmen B from <see cref="FokkerWingmanB"/>.</summary>
    public void SetCentralWingmanPlaneB() => Settings.WingmanPlaneB = StorePlane("CentralWingmanPlaneB", FokkerWingmanB, Albatros, Fokker);
    /// <summary>Central enemies A from <see cref="FokkerEnemyA"/>.</summary>
    public void SetCentralEnemyPlaneA() => Settings.EnemyPlaneA = StorePlane("CentralEnemyPlaneA", FokkerEnemyA, Camel, SE5a);
    /// <summary>Central enemies B from <see cref="FokkerEnemyB"/>.</summary>
    public void SetCentralEnemyPlaneB() => Settings.EnemyPlaneB = StorePlane("CentralEnemyPlaneB", FokkerEnemyB, SE5a, Camel);

    private int StorePlane(string key, UiToggle? toggle, int on, int off)
    {
        int plane = IsOn(toggle) ? on : off;
        Store.SetInt(key, plane);
        return plane;
    }

    /// <summary>Headset viewer on or off.</summary>
    public void SetVR(bool vr)
    {
        Settings.SetVR = vr;
        Store.SetInt("VR", Bool(vr));
    }

    /// <summary>Mirrored touch controls from the <see cref="MirrorUI"/> toggle.</summary>
    public void SetMirrorUI()
    {
        Settings.MirrorUI = IsOn(MirrorUI);
        Store.SetInt("MirrorUI", Bool(Settings.MirrorUI));
    }

    /// <summary>Pitch sign from the <see cref="InvertPitch"/> toggle: −1 when on, else 1.</summary>
    public void SetInvertPitch()
    {
        Settings.InvertPitch = IsOn(InvertPitch) ? -1 : 1;
        Store.SetInt("InvertPitch", Settings.InvertPitch);
    }

    /// <summary>Tilt steering on or off.</summary>
    public void SetTilt2Steer(bool tr)
    {
        Settings.Tilt2Steer = tr;
        Store.SetInt("Tilt2Steer", Bool(tr));
    }

    /// <summary>The graphics quality chips, one per level in the order of <see cref="RenderQuality"/> (auto first).</summary>
    public UiToggle[] QualityChoices = Array.Empty<UiToggle>();

    /// <summary>Graphics quality: stored, and in force from the next frame (multisampling from the next start).</summary>
    public void SetQuality(RenderQuality quality)
    {
        Store.SetInt(RenderQualitySetting.Key, (int)quality);
        if (World.GetSystem<RenderSystem>() is { } renderer) renderer.Quality = quality;
    }

    /// <summary>Detail level (0 high, 1 low).</summary>
    public void SetGraphics(int level)
    {
        Settings.Graphics = level;
        Store.SetInt("Graphics", level);
    }

    // ----- loaders -----

    /// <summary>Reads the global options from the store into <see cref="Settings"/> and the widgets.</summary>
    public void OptionsLoadSettings()
    {
        var store = Store;
        bool vr = store.GetInt("VR", 0) == 1;
        SetToggle(OptionsVR, vr);
        Settings.SetVR = vr;

        int graphics = store.GetInt("Graphics", 0);
        SetToggle(OptionsLowDetails, graphics == 1);
        // Any number is kept as it is; the match reads the nearest row of its table.
        Settings.Graphics = graphics;

        var quality = RenderQualitySetting.FromNumber(store.GetInt(RenderQualitySetting.Key, 0));
        if ((int)quality < QualityChoices.Length) QualityChoices[(int)quality].SetIsOnSilently(true);

        bool mirror = store.GetInt("MirrorUI", 0) == 1;
        SetToggle(MirrorUI, mirror);
        Settings.MirrorUI = mirror;

        int invert = store.GetInt("InvertPitch", 1);
        SetToggle(InvertPitch, invert == -1);
        Settings.InvertPitch = invert;

        bool tilt = store.GetInt("Tilt2Steer", 0) == 1;
        SetToggle(Tilt2Steer, tilt);
        Settings.Tilt2Steer = tilt;

        int time = store.GetInt("DayTime", 0);
        Settings.DayTime = time * 0.1f;
        LoadSlider(DayTime, "DayTime", time, ChangeTime);

        int clouds = store.GetInt("Clouds", DefaultClouds);
        Settings.Clouds = clouds;
        LoadSlider(Clouds, "Clouds", clouds, ChangeCloudNumber);

        int ai = store.GetInt("AI", DefaultAI);
        Settings.AI = ai;
        LoadSlider(AI, "AI", ai, ChangeAIlevel);

        int sfx = store.GetInt("SFX", DefaultLevel);
        Settings.SFX = sfx;
        LoadSlider(SFX, "SFX", sfx, ChangeSFXlevel);

        int music = store.GetInt("Music", DefaultLevel);
        Settings.Music = music;
        LoadSlider(Music, "Music", music, ChangeMusiclevel);

        Master?.SetParameter("SFXVol", LevelToDecibels(Settings.SFX));
        Master?.SetParameter("MusicVol", LevelToDecibels(Settings.Music));
    }

    /// <summary>Picks the Allied plane and reads its stored match settings.</summary>
    public void SopwithLoadSettings()
    {
        Settings.PlayerPlane = 0;
        LoadPlane("Sopwith", "Allied", 0, SColor1, SColor2, SColor3, SColor4, SColor5,
            SopwithWingmanA, SopwithWingmanB, SopwithEnemyA, SopwithEnemyB,
            Camel, SE5a, Fokker, Albatros, sopwith: true);
    }

    /// <summary>Picks the Central plane and reads its stored match settings.</summary>
    public void FokkerLoadSettings()
    {
        Settings.PlayerPlane = 1;
        LoadPlane("Fokker", "Central", 10, FColor1, FColor2, FColor3, FColor4, FColor5,
            FokkerWingmanA, FokkerWingmanB, FokkerEnemyA, FokkerEnemyB,
            Fokker, Albatros, Camel, SE5a, sopwith: false);
    }

    private void LoadPlane(string plane, string side, int firstPaint,
        UiToggle? c1, UiToggle? c2, UiToggle? c3, UiToggle? c4, UiToggle? c5,
        UiToggle? wingmanA, UiToggle? wingmanB, UiToggle? enemyA, UiToggle? enemyB,
        int ownFighter, int ownOther, int foeFighter, int foeOther, bool sopwith)
    {
        int paint = Store.GetInt(plane + "Paint", firstPaint);
        Settings.PlayerPaint = paint;
        // An index that is none of the side's five leaves the swatches as they were.
        int slot = paint - firstPaint;
        if (slot >= 0 && slot <= 8 && slot % 2 == 0)
            SetToggle(slot switch { 0 => c1, 2 => c2, 4 => c3, 6 => c4, _ => c5 }, true);
        Settings.PlayerPaint = paint;

        // In the order of the stored keys: own side first, then the enemy.
        LoadPlaneValue(PlayerHeightValue, plane, sopwith);
        LoadPlaneValue(WingmanNumberValue, plane, sopwith);
        Settings.WingmanPlaneA = LoadPlaneType(side + "WingmanPlaneA", wingmanA, ownFighter, ownOther, kindA: true);
        Settings.WingmanPlaneB = LoadPlaneType(side + "WingmanPlaneB", wingmanB, ownOther, ownFighter, kindA: false);
        LoadPlaneValue(EnemyHeightValue, plane, sopwith);
        LoadPlaneValue(EnemyDistanceValue, plane, sopwith);
        LoadPlaneValue(EnemyNumberValue, plane, sopwith);
        Settings.EnemyPlaneA = LoadPlaneType(side + "EnemyPlaneA", enemyA, foeFighter, foeOther, kindA: true);
        Settings.EnemyPlaneB = LoadPlaneType(side + "EnemyPlaneB", enemyB, foeOther, foeFighter, kindA: false);
    }

    private void LoadPlaneValue(PlaneValue row, string plane, bool sopwith)
    {
        string key = plane + row.Key;
        int stored = Store.GetInt(key, row.Default);
        row.Set(stored);
        LoadSlider(row.Slider(this, sopwith), key, stored, x => row.Handler(this, x, sopwith));
    }

    /// <summary>
    /// An A toggle is on unless its key holds something other than its on number; a B toggle
    /// is on only if its key holds its on number. The field takes the number of the result.
    /// </summary>
    private int LoadPlaneType(string key, UiToggle? toggle, int on, int off, bool kindA)
    {
        bool has = Store.TryGetInt(key, out int stored);
        bool isOn = kindA ? !has || stored == on : has && stored == on;
        SetToggle(toggle, isOn);
        return isOn ? on : off;
    }

    private static void SetToggle(UiToggle? toggle, bool on)
    {
        if (toggle != null) toggle.IsOn = on;
    }

    /// <summary>
    /// Moves a slider to a stored value; its subscription writes the value back. A value outside
    /// the slider's range is read as the nearest end, and the settings and store get that end too.
    /// </summary>
    private void LoadSlider(UiSlider? slider, string key, int stored, Action<float> handler)
    {
        if (slider == null) return;
        slider.Value = stored;
        if (slider.Value == stored) return;
        // A hand-edited value the menu cannot show: the change is saved, so say so.
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Setting \"{key}\" was {stored}, outside the menu's range {slider.MinValue:0} to {slider.MaxValue:0}; it is now {slider.Value:0}."));
        handler(slider.Value);
    }

    // ----- headset -----

    /// <summary>Leaves the headset display, so the menu is always on the flat screen (also after a headset match).</summary>
    public void SwitchTo2D()
    {
        if (!Settings.SetVR) return;
        HeadsetRuntime? runtime = World.GetSystem<HeadsetRuntime>();
        Log.Info("Stopping XR...");
        runtime?.StopSubsystems();
        Log.Info("XR stopped.");
        Log.Info("Deinitializing XR...");
        runtime?.DeinitializeLoader();
        Log.Info("XR deinitialized.");
        Camera.MainOf(World)?.ResetAspect();
    }
}
