/*
 * Runs the menu scene that GameContent registers and checks that its controls reach the settings,
 * the store and the renderer. Menu builds the world and lets the scene settle; each test then
 * clicks or sets widgets, runs a frame where the change needs one, and reads the results. Two
 * tests also reload the scene to see what was kept. Settings are static, so they are reset before
 * each test. QuietDevice lets a renderer take part without drawing.
 */
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Hosting;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Platform;

namespace Dogfight.Tests.Game.Menu;

[Collection("ClassWideState")]
public class MainMenuSceneTests
{
    public MainMenuSceneTests() => ClassWideState.Reset();

    /// <summary>
    /// The caller owns the returned world and must dispose of it.
    /// </summary>
    private static World Menu()
    {
        var content = new ContentLibrary();
        GameContent.Register(content, new CommandLine());
        var world = TestWorlds.Make(content);
        world.LoadSceneNow(MenuScene.Name);
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);
        return world;
    }

    [Theory]
    [InlineData(false, false, GameMode.TouchInput)]
    [InlineData(false, true, GameMode.GamePad)]
    [InlineData(true, false, GameMode.Cardbord)]
    [InlineData(true, true, GameMode.GamePadVR)]
    public void TheStartButtonLoadsTheMatchInTheChosenMode(bool headset, bool gamepad, GameMode mode)
    {
        using var world = Menu();
        var menu = world.Find<MenuManager>()!;
        // The headset is chosen through its toggle, which must also store the choice, as the last
        // check shows; the gamepad is written straight to the settings.
        menu.OptionsVR!.IsOn = headset;
        Settings.GamePad = gamepad;
        world.FindPath("MenuCanvas/Start")!.Get<Dogfight.Platform.Interface.UiButton>()!.Click();
        // The click only asks for the match; the scene changes during this frame.
        world.RunFrame(0.02f);
        Assert.Equal(Settings.MatchScene, world.ActiveSceneName);
        Assert.Equal(mode, Settings.Mode);
        Assert.Equal(headset, world.Store.GetInt("VR") == 1);
    }

    [Fact]
    public void TheGraphicsChipsStoreTheQualityAndPutItInForceAndComeBackLit()
    {
        using var world = Menu();
        // The renderer joins after the menu has started, so the click has to find it in the world
        // at that moment.
        var renderer = world.AddSystem(new RenderSystem(new QuietDevice()));
        var menu = world.Find<MenuManager>()!;
        // A first run: auto, the only chip lit.
        Assert.Equal(new[] { true, false, false, false }, menu.QualityChoices.Select(c => c.IsOn));

        world.FindPath("MenuCanvas/OptionsPanel/Quality Low")!.Get<UiToggle>()!.OnPointerClick(default);
        // Low is the second chip, index 1 in the row of choices, and is stored as 1.
        Assert.Equal(1, world.Store.GetInt(RenderQualitySetting.Key));
        Assert.Equal(RenderQuality.Low, renderer.Quality);
        Assert.Equal(new[] { false, true, false, false }, menu.QualityChoices.Select(c => c.IsOn));
        // Clicking the lit chip again keeps it: one level is always chosen.
        menu.QualityChoices[1].OnPointerClick(default);
        Assert.True(menu.QualityChoices[1].IsOn);

        world.LoadScene(MenuScene.Name);
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);
        // The reload made a new manager with new chips, so it is looked up again; the old one
        // would only show the state from before.
        Assert.Equal(new[] { false, true, false, false }, world.Find<MenuManager>()!.QualityChoices.Select(c => c.IsOn));
    }

    // A device that draws nothing: enough for a renderer whose quality the menu sets.
    private sealed class QuietDevice : IGraphicsDevice
    {
        /// <summary>
        /// Not ready and without size, so the device offers a renderer no frame to fill.
        /// </summary>
        public bool IsReady => false;
        public int FrameWidth => 0;
        public int FrameHeight => 0;
        public int DrawCalls => 0;
        public int Triangles => 0;
        public void BeginFrame() { }
        public void Clear(Dogfight.Platform.Core.Color color) { }
        public void EndFrame() { }
        public void BeginView(int x, int y, int width, int height, in System.Numerics.Matrix4x4 view, in System.Numerics.Matrix4x4 projection, SceneValues scene) { }
        public void ResumeView() { }
        public void EndView() { }
        /// <summary>
        /// Hands the shader back as it came, so the caller still gets a usable object although
        /// nothing is compiled.
        /// </summary>
        public Shader Resolve(Shader shader) => shader;
        public void SetCulling(CullMode cull) { }
        public void SetBlending(BlendMode blend) { }
        public void SetDepthWrite(bool write) { }
        public void DrawMesh(Mesh mesh, int subMesh, Material material, in System.Numerics.Matrix4x4 model) { }
        public void DrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<System.Numerics.Matrix4x4> models) { }
        public void DrawSky(Mesh dome, Material sky, in System.Numerics.Matrix4x4 model, in System.Numerics.Matrix4x4 farProjection) { }
        public void UploadQuads(QuadBuffer quads) { }
        public void DrawQuads(QuadBuffer quads, Material material) { }
        public void BeginLabels() { }
        public void DrawLabel(TextLabel label, in System.Numerics.Matrix4x4 placement) { }
        public void EndLabels() { }
        public void DrawLines(ReadOnlySpan<DebugLine> lines) { }
        /// <summary>
        /// False tells the caller that no picture was written.
        /// </summary>
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Fact]
    public void TheMenuOpensOnTheChosenPlaneAndKeepsItsValuesOverAReload()
    {
        using var world = Menu();
        var menu = world.Find<MenuManager>()!;
        Assert.True(menu.SColor1!.IsOn);
        // The defaults of a first run: plane 0, paint 0 and height 20.
        Assert.Equal((0, 0, 20), (Settings.PlayerPlane, Settings.PlayerPaint, Settings.PlayerHeight));
        Assert.NotNull(world.Find<MenuPlanePreview>()!.Shown);

        // Setting IsOn is enough to set off the change handlers, so no click is needed here.
        world.FindPath("MenuCanvas/PilotPanel/Fokker")!.Get<Dogfight.Platform.Interface.UiToggle>()!.IsOn = true;
        menu.FColor2!.IsOn = true;
        menu.FokkerEnemyNumber!.Value = 4f;
        menu.Clouds!.Value = 20f;
        world.RunFrame(0.02f);
        // Paint 12 is the second Fokker colour, as that plane's paints start at 10 and go up in
        // twos.
        Assert.Equal((1, 12, 4), (Settings.PlayerPlane, Settings.PlayerPaint, Settings.EnemyNumber));

        world.LoadScene(MenuScene.Name);
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);
        // The old manager went with its scene, and reading it would only give back the values set
        // above.
        menu = world.Find<MenuManager>()!;
        Assert.True(menu.FColor2!.IsOn);
        Assert.Equal(4f, menu.FokkerEnemyNumber!.Value);
        Assert.Equal(20f, menu.Clouds!.Value);
        // The widgets could be right while loading them had put defaults into the settings, so
        // both sides are checked.
        Assert.Equal((1, 12, 4, 20), (Settings.PlayerPlane, Settings.PlayerPaint, Settings.EnemyNumber, Settings.Clouds));
    }
}
