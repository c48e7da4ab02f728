namespace Dogfight.Tests.Game;

/// <summary>Puts every class-wide record of the game back to its values at process start.</summary>
internal static class ClassWideState
{
    public static void Reset()
    {
        Settings.ResetForTests();
        GameManager.ResetForTests();
        InGameMenu.ResetForTests();
        InputRemap.ResetForTests();
        PlanePosition.ResetForTests();
        InputTouch.ResetForTests();
        PlaneController.ResetForTests();
        CameraViewToggle.ResetForTests();
        GameSetup.ResetForTests();
        Bullet.ResetForTests();
        Audio.ResetForTests();
        SoakRunner.ResetForTests();
    }
}
