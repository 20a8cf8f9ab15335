using System.Globalization;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Level;

namespace Fivefold.Game.Interface;

/// <summary>A level button's record: a star once won, the best time and the rounds started.</summary>
public sealed class UiLevelButtonProgress : Component
{
    public SceneObject? wonMark;
    public UiText? progressText;
    public UiImage? face;
    public Color wonColor = new(0.2f, 0.72f, 0.4f);

    public void Show(LevelProgress.Record record)
    {
        wonMark?.SetActive(record.Won);
        if (face != null && record.Won) face.Color = wonColor;
        if (progressText != null) progressText.Text = Describe(record);
    }

    /// <summary>"0:42.3 · 3 tries" for a won level, "3 tries" for one played, nothing for one never started.</summary>
    public static string Describe(LevelProgress.Record record)
    {
        string tries = record.Attempts == 0 ? "" :
            record.Attempts.ToString(CultureInfo.InvariantCulture) + (record.Attempts == 1 ? " try" : " tries");
        if (record.BestTime is not { } best) return tries;
        string time = LevelProgress.FormatTime(best);
        return tries.Length == 0 ? time : time + " \u00b7 " + tries;
    }
}
