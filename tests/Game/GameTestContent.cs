using Dogfight.Platform.Core;

namespace Dogfight.Tests.Game;

/// <summary>Content for tests that build real planes: the plane templates and what a plane creates (bullets, effects, sounds), with the game's controls.</summary>
internal static class GameTestContent
{
    public static ContentLibrary Planes()
    {
        var content = new ContentLibrary { Controls = GameControls.Create() };
        PlaneTemplates.Register(content);
        BulletTemplates.Register(content);
        Dogfight.Sounds.SoundLibrary.Register(content);
        return content;
    }
}
