using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;

namespace Dogfight;

/// <summary>Registers everything the game builds in code: layers, templates, scenes and assets.</summary>
public static class GameContent
{
    /// <summary>Layer of broken-off parts and wrecks; also read by the quiz stage as "GetInput".</summary>
    public const int LooseLayer = 8;

    /// <summary>Layer of bullets.</summary>
    public const int BulletLayer = 9;

    /// <summary>Layer of the ground.</summary>
    public const int GroundLayer = 10;

    /// <summary>Layer of the colliders that gaze and pointer rays look for.</summary>
    public const int InputCollidersLayer = 11;

    /// <summary>Declares the game's own command-line options.</summary>
    public static void DeclareOptions(CommandLine commandLine)
    {
        commandLine
            .Describe("settings", $"settings file (default ${GameFiles.SettingsVariable} or ~/.config/{GameFiles.Folder}/settings.json)")
            .Describe("log", $"log file (default ~/.local/state/{GameFiles.Folder}/{GameFiles.Folder}.log)");
        TestMatchOptions.Declare(commandLine);
    }

    /// <summary>The game's name, on the window and on screenshots.</summary>
    public const string Name = "Dogfight";

    /// <summary>Registers the game's content.</summary>
    public static void Register(ContentLibrary content, CommandLine commandLine)
    {
        content.Name = Name;
        content.Controls = GameControls.Create();
        content.Layers.Name(LooseLayer, "GetInput");
        content.Layers.Name(BulletLayer, "Bullets");
        content.Layers.Name(GroundLayer, "Ground");
        content.Layers.Name(InputCollidersLayer, "Input Colliders");

        GameShaders.Register();

        EnvironmentTemplates.Register(content);
        MainCanvasTemplate.Register(content);
        PanelTemplates.Register(content);
        TouchTemplates.Register(content);
        PlaneTemplates.Register(content);
        BulletTemplates.Register(content);
        Sounds.SoundLibrary.Register(content);
        Sounds.MusicLibrary.Register(content);
        MatchScenes.Register(content, TestMatchOptions.From(commandLine));
        MenuScene.Register(content);
        StageScenes.Register(content);
        ContentWarmUp.Begin(commandLine.GetString("scene", Program.FirstScene)!);
    }
}
