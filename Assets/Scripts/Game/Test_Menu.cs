using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;
using Dogfight.Platform.Storage;

namespace Dogfight;

/// <summary>
/// Stands in for the main menu in scenes started directly: at its creation it fills
/// <see cref="Settings"/> from its authored values (so it must be created before anything that
/// reads them), and at its first frame it builds the input table. The "c" key saves a picture of
/// the screen to "Assets/Captures/Test.png" in the install directory (in the user's data
/// directory when the install directory cannot be written to, with a line saying so). It bypasses
/// <see cref="Settings.StartGame"/>, leaves <see cref="Settings.GamePad"/> alone and never
/// touches the settings store.
/// </summary>
public sealed class Test_Menu : Component, IAtCreation, IAtFirstFrame, IEveryFrame
{
    /// <summary>Touch controls mirrored.</summary>
    public bool MirrorUI;
    /// <summary>Tilt steering instead of the on-screen stick.</summary>
    public bool TiltUI;
    /// <summary>The mode to play in.</summary>
    public GameMode Mode;
    /// <summary>Sound-effect level in percent.</summary>
    public int SFX = 100;
    /// <summary>Music level in percent.</summary>
    public int Music = 100;
    /// <summary>Detail level: 0 high, 1 low.</summary>
    public int Graphics;
    /// <summary>Skill of the computer pilots.</summary>
    public int AI;
    /// <summary>Touch pitch sign (+1 or −1).</summary>
    public int InvertPitch;
    /// <summary>First livery index of the player's plane.</summary>
    public int PlayerPaint;
    /// <summary>The player's plane index.</summary>
    public int PlayerPlane;
    /// <summary>Start height of the player, hundreds of metres.</summary>
    public int PlayerHeight;
    /// <summary>Number of wingmen.</summary>
    public int WingmanNumber;
    /// <summary>Plane index of odd-numbered wingmen.</summary>
    public int WingmanPlaneA;
    /// <summary>Plane index of even-numbered wingmen.</summary>
    public int WingmanPlaneB;
    /// <summary>Number of enemies.</summary>
    public int EnemyNumber;
    /// <summary>Plane index of enemies at odd positions.</summary>
    public int EnemyPlaneA;
    /// <summary>Plane index of the lead enemy and enemies at even positions.</summary>
    public int EnemyPlaneB;
    /// <summary>Start height of the enemies, hundreds of metres.</summary>
    public int EnemyHeight;
    /// <summary>Start distance of the enemies, hundreds of metres.</summary>
    public int EnemyDistance;
    /// <summary>Time of day, 0 high sun to 1 low sun; copied as it is.</summary>
    public new float Time;
    /// <summary>Number of cloud clusters.</summary>
    public int Clouds;
    /// <summary>Livery colours copied into <see cref="Settings.Paints"/>.</summary>
    public List<Color> PaintColors = new();
    /// <summary>Time-of-day colours copied into <see cref="Settings.Environment"/>.</summary>
    public List<Color> EnvironmentColors = new();

    /// <inheritdoc />
    public void AtCreation()
    {
        Settings.Mode = Mode;
        Settings.Graphics = Graphics;
        Settings.SFX = SFX;
        Settings.Music = Music;
        Settings.InvertPitch = InvertPitch;
        Settings.PlayerPaint = PlayerPaint;
        Settings.PlayerPlane = PlayerPlane;
        Settings.PlayerHeight = PlayerHeight;
        Settings.WingmanNumber = WingmanNumber;
        Settings.WingmanPlaneA = WingmanPlaneA;
        Settings.WingmanPlaneB = WingmanPlaneB;
        Settings.EnemyNumber = EnemyNumber;
        Settings.EnemyPlaneA = EnemyPlaneA;
        Settings.EnemyPlaneB = EnemyPlaneB;
        Settings.EnemyHeight = EnemyHeight;
        Settings.EnemyDistance = EnemyDistance;
        Settings.Clouds = Clouds;
        Settings.AI = AI;
        Settings.DayTime = Time;
        Settings.MirrorUI = MirrorUI;
        Settings.Tilt2Steer = TiltUI;
        // Copies, so the match can never change the authored lists.
        Settings.Paints = PaintColors.ToArray();
        Settings.Environment = EnvironmentColors.ToArray();
        Settings.SetVR = Mode is GameMode.GamePadVR or GameMode.Cardbord;
    }

    /// <inheritdoc />
    public void AtFirstFrame() => InputRemap.Initiate(World);

    /// <summary>The key that saves a picture.</summary>
    public const string CaptureKey = "c";

    private string? _capturePath;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (!Input.KeyPressed(CaptureKey)) return;
        if (World.GetSystem<RenderSystem>() is not { } renderer)
        {
            Log.Info("There is no window to take a picture of (headless run).");
            return;
        }
        if (_capturePath == null)
        {
            _capturePath = GameFiles.TestCapturePath(AppContext.BaseDirectory, UserDirectories.FromEnvironment(), out bool fallback);
            if (_capturePath == null)
            {
                Log.Error("The test picture has nowhere to go: the install directory cannot be written to and there is no data directory.");
                return;
            }
            if (fallback) Log.Info($"The install directory cannot be written to; test pictures go to {_capturePath}.");
        }
        renderer.RequestScreenshot(_capturePath);
    }
}
