using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

public static partial class MenuScene
{
    /// <summary>Name of the stages panel under the menu canvas.</summary>
    public const string StagesPanelName = "StagesPanel";

    private const float StagesWidth = 1100f, StageRowTop = 150f, StageRowPitch = 96f;

    /// <summary>
    /// The STAGES button beside CONTROLS and the panel it opens: one button per stage scene that
    /// exists (it loads that scene) with a line about it, and BACK. With no stage registered the
    /// button stays hidden.
    /// </summary>
    private static void BuildStagesPanel(Builder b, SceneObject canvas)
    {
        var stages = StageScenes.Available(b.World.Content);
        var open = b.Button(canvas, "Stages", "STAGES", 26, new Color(1f, 1f, 1f, 0.14f), LabelColor);
        open.Rect.Place(new Vector2(0f, 0f), new Vector2(344f, 56f), new Vector2(220f, 70f), new Vector2(0f, 0f));

        var rect = b.Rect(canvas, StagesPanelName);
        rect.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(-StagesWidth * 0.5f, PanelBottom), new Vector2(StagesWidth * 0.5f, -PanelTop));
        var plate = b.Image(rect, UiShape.RoundedRectangle, PanelColor with { A = 0.92f }, 18f);
        plate.OutlineWidth = 1.5f;
        plate.OutlineColor = PanelRim;
        var panel = rect.Object;

        var title = b.Text(panel, "STAGES", 22, TextAlign.MiddleLeft, Amber);
        title.Rect.Place(new Vector2(0, 1), new Vector2(30, -28), new Vector2(600, 30), new Vector2(0, 1));
        b.Image(b.At(panel, "Rule", new Vector2(30, 62), new Vector2(StagesWidth - 60, 1.5f)), UiShape.Rectangle, new Color(1f, 0.72f, 0.26f, 0.35f));
        var hint = b.Text(panel, "Stand-alone scenes to try. MENU or Esc in a stage brings you back here.", 20, TextAlign.MiddleLeft, Dim);
        hint.Rect.Place(new Vector2(0, 1), new Vector2(30, -76), new Vector2(StagesWidth - 60, 30), new Vector2(0, 1));

        var rows = b.World.CreateObject("Rows", panel);
        rows.Add<UiRect>().Fill();
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            float y = StageRowTop + i * StageRowPitch;
            var go = b.Button(rows, stage.Scene, stage.Caption, 26, Amber, Ink);
            go.Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(300, 72), new Vector2(0, 1));
            go.Clicked += () => b.World.LoadScene(stage.Scene);
            var about = b.Text(rows, stage.Description, 22, TextAlign.MiddleLeft, LabelColor);
            about.Rect.Place(new Vector2(0, 1), new Vector2(360, -y), new Vector2(StagesWidth - 390, 72), new Vector2(0, 1));
        }

        var back = b.Button(panel, "Back", "BACK", 26, new Color(1f, 1f, 1f, 0.14f), LabelColor);
        back.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(240f, 64f), new Vector2(0.5f, 0f));

        var screen = canvas.Add<UI_StagesPanel>();
        screen.Panel = panel;
        foreach (var name in new[] { "PilotPanel", "OptionsPanel", "Start", "Controls", "Stages" })
            screen.Hidden.Add(canvas.FindChild(name)!);
        open.Clicked += screen.Open;
        back.Clicked += screen.Close;
        panel.SetActive(false);
        // The remapping panel hides the stages button too, so only its own BACK shows below it.
        canvas.Get<UI_RemapPanel>()?.Hidden.Add(open.Object);
        if (stages.Count == 0) open.Object.SetActive(false);
    }
}
