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
    private static void BuildStagesPanel(UiKit ui, SceneObject canvas)
    {
        var stages = StageScenes.Available(ui.World.Content);
        var open = QuietButton(ui, canvas, "Stages", "STAGES");
        open.Rect.Place(new Vector2(0f, 0f), new Vector2(344f, 56f), new Vector2(220f, 70f), new Vector2(0f, 0f));

        var panel = CentrePanel(ui, canvas, StagesPanelName, StagesWidth, "STAGES", "Stand-alone scenes to try. MENU or Esc in a stage brings you back here.");
        var rows = ui.Fill(panel, "Rows").Object;
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            float y = StageRowTop + i * StageRowPitch;
            var go = ui.Button(ui.Rect(rows, stage.Scene), stage.Caption, 26, Palette.Amber, Palette.Ink);
            go.Rect.Place(new Vector2(0, 1), new Vector2(30, -y), new Vector2(300, 72), new Vector2(0, 1));
            go.Clicked += () => ui.World.LoadScene(stage.Scene);
            var about = ui.Text(rows, "Text", stage.Description, 22, Palette.Label, TextAlign.MiddleLeft);
            about.Rect.Place(new Vector2(0, 1), new Vector2(360, -y), new Vector2(StagesWidth - 390, 72), new Vector2(0, 1));
        }

        var back = BackButton(ui, panel);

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
