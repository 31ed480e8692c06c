using System.Numerics;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Game.Content.Hunting;

/// <summary>The hunt summary's panel beside the level's dialogs: a title, a card per deer, the stars and their rule.</summary>
public static class HuntSummary
{
    public const int Cards = 5;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color CardColor = new(0.13f, 0.17f, 0.25f, 0.95f);
    private static readonly Color Clean = new(0.55f, 0.9f, 0.55f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color Soft = new(0.78f, 0.84f, 0.95f);

    // The dialog's card steps left and the summary stands beside it, both inside the narrowest window.
    private const float CardX = -195f;
    private const float SummaryX = 225f;

    /// <summary>Builds the panel on <paramref name="dialogs"/> (the canvas of the success and failure panels) and the script that fills it.</summary>
    public static HuntReport Build(SceneObject dialogs, SceneObject successPanel, SceneObject failedPanel, HuntLog log)
    {
        var panel = UiBuilder.Panel(dialogs, "Hunt summary", Centre, new Vector2(SummaryX, 0f), new Vector2(360f, 520f)).SceneObject;
        var title = UiBuilder.Label(panel, "Title", "", Top, new Vector2(0f, -14f), new Vector2(330f, 40f), 26, TextAnchor.MiddleCenter);
        title.Bold = true;
        var rows = new HuntReport.Row[Cards];
        for (int i = 0; i < Cards; i++)
        {
            var card = UiBuilder.Panel(panel, $"Taken {i + 1}", Top, new Vector2(0f, -64f - (i * 70f)), new Vector2(330f, 62f), CardColor, 8f).SceneObject;
            var heading = UiBuilder.Label(card, "Heading", "", Top, new Vector2(0f, -4f), new Vector2(310f, 30f), 20, TextAnchor.MiddleLeft);
            heading.Bold = true;
            var verdict = UiBuilder.Label(card, "Verdict", "", Bottom, new Vector2(0f, 4f), new Vector2(310f, 26f), 16, TextAnchor.MiddleLeft, Clean);
            rows[i] = new HuntReport.Row(card, heading, verdict);
        }
        var more = UiBuilder.Label(panel, "More", "", Top, new Vector2(0f, -64f - (Cards * 70f)), new Vector2(330f, 24f), 16, TextAnchor.MiddleCenter, Soft);
        var stars = UiBuilder.Label(panel, "Stars", "", Bottom, new Vector2(0f, 52f), new Vector2(330f, 36f), 20, TextAnchor.MiddleCenter, Gold);
        var rule = UiBuilder.Label(panel, "Rule", "", Bottom, new Vector2(0f, 10f), new Vector2(340f, 40f), 13, TextAnchor.MiddleCenter, Soft);
        foreach (var dialog in new[] { successPanel, failedPanel })
        {
            // The card and the buttons laid over it.
            var t = dialog.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).SceneObject.GetComponent<UiRect>() is { } part)
                {
                    part.AnchoredPosition += new Vector2(CardX, 0f);
                }
            }
        }
        var report = new HuntReport
        {
            Hunt = log,
            successPanel = successPanel,
            failedPanel = failedPanel,
            Panel = panel,
            Title = title,
            Stars = stars,
            Rule = rule,
            More = more,
            Rows = rows,
        };
        panel.Transform.Parent!.SceneObject.AddComponent(report);
        return report;
    }

    /// <summary>The kind a summary calls an animal: the forest kind whose object it is.</summary>
    public static string KindOf(SceneObject animal)
    {
        // By index: a kill is noted in play, where an enumerator would be garbage.
        var kinds = AnimalKind.All;
        for (int i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            if (animal.Name.StartsWith(kind.ObjectName, StringComparison.Ordinal))
            {
                return kind.Name;
            }
        }
        return animal.Name;
    }
}
