using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>How the match is played and shown.</summary>
public enum GameMode
{
    /// <summary>Gamepad, flat screen.</summary>
    GamePad = 0,
    /// <summary>On-screen stick and throttle (or tilt steering) on a flat screen.</summary>
    TouchInput = 1,
    /// <summary>Gamepad, phone in a headset viewer.</summary>
    GamePadVR = 2,
    /// <summary>Phone in a headset viewer without a gamepad: head steering, gaze buttons.</summary>
    Cardbord = 3,
}

/// <summary>
/// The one record through which the menu and the match talk: every field is class-wide, so
/// there is one set of values per process whichever object carries the component, and it
/// survives scene loads. The menu writes it; the match only reads it.
/// </summary>
public sealed class Settings : Component
{
    /// <summary>Input and display mode of the match; derived by <see cref="StartGame"/>.</summary>
    public static GameMode Mode = GameMode.TouchInput;
    /// <summary>At least one gamepad is connected.</summary>
    public static bool GamePad;
    /// <summary>The player chose the headset viewer.</summary>
    public static bool SetVR;
    /// <summary>Touch controls mirrored left to right.</summary>
    public static bool MirrorUI;
    /// <summary>Pitch sign for every steering device: +1 normal, −1 inverted (0 until the menu sets it, read as normal).</summary>
    public static int InvertPitch;
    /// <summary>Keyboard stick sensitivity in percent (stored as "KeySensitivity"; 100 is the standard feel).</summary>
    public static int KeySensitivity = 100;
    /// <summary>Mouse flight in the gamepad mode: the plane flies towards the pointer (stored as "MouseFlight").</summary>
    public static bool MouseFlight;
    /// <summary>Steer by tilting the phone instead of the on-screen stick.</summary>
    public static bool Tilt2Steer;
    /// <summary>Detail level: 0 high, 1 low (a row of the match's resource table).</summary>
    public static int Graphics;
    /// <summary>Time of day: 0 high sun, 1 low sun.</summary>
    public static float DayTime;
    /// <summary>Number of cloud clusters; 0 or less means no cloud field.</summary>
    public static int Clouds;
    /// <summary>Skill of the computer pilots.</summary>
    public static int AI;
    /// <summary>Sound-effect level in percent.</summary>
    public static int SFX;
    /// <summary>Music level in percent.</summary>
    public static int Music;
    /// <summary>Hits a wing takes before it breaks off.</summary>
    public static int WingHealth = 2;
    /// <summary>Hits the body (and the engine) takes.</summary>
    public static int BodyHealth = 5;
    /// <summary>Hits the landing gear takes.</summary>
    public static int GearHealth = 5;
    /// <summary>Livery colours: 4n entries, the first half Allied, the second Central, two per livery.</summary>
    public static Color[] Paints = Array.Empty<Color>();
    /// <summary>Time-of-day colours (at least nine entries, blended in pairs by <see cref="DayTime"/>).</summary>
    public static Color[] Environment = Array.Empty<Color>();
    /// <summary>First <see cref="Paints"/> index of the player's livery.</summary>
    public static int PlayerPaint;
    /// <summary>The player's plane: 0 Sopwith Camel, 1 Fokker Dr.I.</summary>
    public static int PlayerPlane;
    /// <summary>Start height of the player and the wingmen, in hundreds of metres.</summary>
    public static int PlayerHeight;
    /// <summary>Number of wingmen.</summary>
    public static int WingmanNumber;
    /// <summary>Plane index of the odd-numbered wingmen.</summary>
    public static int WingmanPlaneA;
    /// <summary>Plane index of the even-numbered wingmen.</summary>
    public static int WingmanPlaneB;
    /// <summary>Number of enemies in a wave.</summary>
    public static int EnemyNumber;
    /// <summary>Plane index of the enemies at odd positions.</summary>
    public static int EnemyPlaneA;
    /// <summary>Plane index of the lead enemy and the enemies at even positions.</summary>
    public static int EnemyPlaneB;
    /// <summary>Start height of the enemies, in hundreds of metres.</summary>
    public static int EnemyHeight;
    /// <summary>Start distance of the enemy formation ahead of the player, in hundreds of metres.</summary>
    public static int EnemyDistance;

    /// <summary>Name of the match scene.</summary>
    public const string MatchScene = "Game_Dogfight";

    /// <summary>
    /// The resource-table row for <see cref="Graphics"/>. A hand-edited store can hold any
    /// number; the nearest valid row is what a player would expect rather than a failed match.
    /// </summary>
    public static int GraphicsRow => Graphics < 0 ? 0 : Graphics > 1 ? 1 : Graphics;

    /// <summary>Derives <see cref="Mode"/> from the headset and gamepad flags and loads the match scene.</summary>
    public static void StartGame(World world)
    {
        Mode = DerivedMode;
        world.LoadScene(MatchScene);
    }

    /// <summary>The mode the headset and gamepad flags give: what <see cref="StartGame"/> sets.</summary>
    public static GameMode DerivedMode => SetVR
        ? (GamePad ? GameMode.GamePadVR : GameMode.Cardbord)
        : (GamePad ? GameMode.GamePad : GameMode.TouchInput);

    /// <summary>Ends the application.</summary>
    public static void EndGame(World world) => world.Quit();

    /// <summary>Puts every field back to its value at process start.</summary>
    internal static void ResetForTests()
    {
        Mode = GameMode.TouchInput;
        GamePad = SetVR = MirrorUI = Tilt2Steer = MouseFlight = false;
        KeySensitivity = 100;
        InvertPitch = Graphics = Clouds = AI = SFX = Music = 0;
        DayTime = 0f;
        WingHealth = 2;
        BodyHealth = 5;
        GearHealth = 5;
        Paints = Array.Empty<Color>();
        Environment = Array.Empty<Color>();
        PlayerPaint = PlayerPlane = PlayerHeight = 0;
        WingmanNumber = WingmanPlaneA = WingmanPlaneB = 0;
        EnemyNumber = EnemyPlaneA = EnemyPlaneB = EnemyHeight = EnemyDistance = 0;
    }
}
