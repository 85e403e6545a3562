using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Menus;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>Every text of the built game, and the lines a run's result writes, laid out in the window's own font: each fits the box it is given.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class TextFitTests
{
    [SkippableFact]
    public void Every_text_as_built_fits_its_box_in_the_lines_the_font_wraps_it_to()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        using var windowGame = new WindowGame();
        var texts = new List<UiText>();
        foreach (var root in windowGame.Host.Scene.Roots)
        {
            root.GetComponentsInChildren(texts, includeInactive: true);
        }

        var overflowing = texts.Where(t => t.Text.Length > 0 && Overflows(t)).Select(Describe).ToList();

        // The pre-game menu's line about a stage run, for every stage and outcome.
        var result = windowGame.Host.Scene.FindComponent<RunResultPanel>(includeInactive: true)!.StageResultText!;
        var stages = windowGame.Game.Stages.StageSequenceLists.Count;
        for (var stage = 0; stage < stages; stage++)
        {
            foreach (var (won, unlocked) in new[] { (false, false), (true, false), (true, stage + 1 < stages) })
            {
                result.Text = RunResultPanel.StageResult(stage, won, unlocked);
                if (Overflows(result))
                {
                    overflowing.Add(Describe(result));
                }
            }
        }

        Assert.NotEmpty(texts);
        Assert.True(overflowing.Count == 0, "Taller than their boxes: " + string.Join(", ", overflowing));
    }

    // Line tops are a line height apart; the last line needs only the font's own height.
    private static bool Overflows(UiText text) =>
        text.Size.Y > 0f && (text.Lines.Count - 1) * text.LineHeight + text.FontSize > text.Size.Y + 0.5f;

    private static string Describe(UiText text) => $"{text.SceneObject.Name} '{text.Text}' ({text.Lines.Count} lines of {text.FontSize} in {text.Size.Y})";
}
