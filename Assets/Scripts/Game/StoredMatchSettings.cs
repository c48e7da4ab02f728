using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// Fills <see cref="Settings"/> for a match entered without the menu (<c>--scene Game_Dogfight</c>)
/// exactly as the menu would leave it: the real <see cref="MenuManager"/> runs its loaders over
/// bare sliders with the menu's ranges (so out-of-range stored values are clamped and logged as
/// in the menu), the plane the record names is loaded as the menu's plane choice would, and the
/// mode is derived as the start button derives it. A first run therefore gets the menu's defaults.
/// </summary>
public static class StoredMatchSettings
{
    /// <summary>Whether nothing has filled the record in this process yet (no menu and no test menu ran).</summary>
    public static bool RecordIsEmpty => Settings.Environment.Length == 0;

    /// <summary>Loads the stored settings into the record; the helper objects are gone again at the end of the frame.</summary>
    public static void Load(World world)
    {
        world.BeginBuild();
        SceneObject holder = world.CreateObject("StoredSettings");
        var menu = holder.Add<MenuManager>();
        // Not live: only its creation hook runs (colour tables, input bindings); the loaders are called below.
        menu.Enabled = false;
        menu.PaintColors = new List<Color>(ColorTables.Paints);
        menu.EnvironmentColors = new List<Color>(ColorTables.Environment);
        menu.SopwithPlayerHeight = Slider(holder, MenuScene.MinHeight, MenuScene.MaxHeight);
        menu.SopwithWingmanNumber = Slider(holder, 0, MenuScene.MaxWingmen);
        menu.SopwithEnemyNumber = Slider(holder, MenuScene.MinEnemies, MenuScene.MaxEnemies);
        menu.SopwithEnemyHeight = Slider(holder, MenuScene.MinHeight, MenuScene.MaxHeight);
        menu.SopwithEnemyDistance = Slider(holder, MenuScene.MinDistance, MenuScene.MaxDistance);
        menu.FokkerPlayerHeight = Slider(holder, MenuScene.MinHeight, MenuScene.MaxHeight);
        menu.FokkerWingmanNumber = Slider(holder, 0, MenuScene.MaxWingmen);
        menu.FokkerEnemyNumber = Slider(holder, MenuScene.MinEnemies, MenuScene.MaxEnemies);
        menu.FokkerEnemyHeight = Slider(holder, MenuScene.MinHeight, MenuScene.MaxHeight);
        menu.FokkerEnemyDistance = Slider(holder, MenuScene.MinDistance, MenuScene.MaxDistance);
        menu.DayTime = Slider(holder, 0, MenuScene.MaxTime);
        menu.Clouds = Slider(holder, 0, MenuScene.MaxClouds);
        menu.AI = Slider(holder, 0, MenuScene.MaxAI);
        menu.SFX = Slider(holder, 0, MenuScene.MaxLevel);
        menu.Music = Slider(holder, 0, MenuScene.MaxLevel);
        world.EndBuild();

        // What the menu's first frame and its plane choice do, in the same order.
        menu.AtFirstFrame();
        if (Settings.PlayerPlane == 1) menu.FokkerLoadSettings();
        else menu.SopwithLoadSettings();
        Settings.GamePad = world.Input.JoystickNames is { Count: > 0 };
        Settings.Mode = Settings.DerivedMode;
        holder.Destroy();
        world.Log.Info("The match was entered directly: its settings come from the store, as the menu would leave them.");
    }

    private static UiSlider Slider(SceneObject holder, int min, int max)
    {
        var slider = holder.World.CreateObject("Slider", holder).Add<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        return slider;
    }
}
