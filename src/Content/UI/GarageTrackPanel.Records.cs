using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

public static partial class GarageTrackPanel
{
    public static readonly string[] Modes = { "Race", "Time trial" };

    /// <summary>Each card's records line (best lap and best race) and the mode choice: a race, or a time trial alone
    /// against the clock, which sends the track's cards to its time trial scenes.</summary>
    static Dropdown AddRecordsAndMode(SceneObject root, LevelSelect levels, IReadOnlyList<TrackDefinition> tracks, Button[] cards)
    {
        for (int i = 0; i < cards.Length && i < tracks.Count; i++)
        {
            var preview = cards[i].Owner.Transform.Find("Preview")?.Owner ?? cards[i].Owner;
            // A narrow card (eleven tracks in two rows) takes the two records on two lines, a size smaller.
            bool narrow = cards[i].RectTransform.SizeDelta.X < 250f;
            var line = UiKit.Label(preview, "Records", "", narrow ? 14f : 16f, TextAnchor.LowerLeft, UiKit.TextColor, bold: true);
            line.RectTransform.Stretch(Vector2.Zero, Vector2.One, narrow ? 8 : 10, 6, narrow ? 8 : 10, 0);
            var records = line.Owner.AddComponent<TrackRecordsLine>();
            records.Level = tracks[i].Index;
            records.Label = line;
            records.TwoLines = narrow;
        }
        var races = tracks.Select(t => t.SceneName).ToArray();
        var trials = tracks.Select(TrackCatalog.TimeTrialScene).ToArray();
        var mode = UiKit.Dropdown(root, "Race Mode", Modes, 0)
            .At(new Vector2(1, 1), new Vector2(-GarageUi.Margin - 220 - 20, -GarageUi.Margin - 2), new Vector2(250, 56), new Vector2(1, 1));
        // Said beside it like the difficulty below: a bare "Race" up there reads as a button.
        var caption = UiKit.Label(root, "Race Mode Caption", "Mode", UiKit.BodySize, TextAnchor.MiddleRight, UiKit.MutedText);
        caption.RectTransform.Place(new Vector2(1, 1), new Vector2(-GarageUi.Margin - 220 - 20 - 250 - 18, -GarageUi.Margin), new Vector2(120, 60), new Vector2(1, 1));
        // Every start from this panel (the car panel's race button, the quick race) loads from these names.
        mode.OnValueChanged.AddListener(v => levels.levelNames = v == 1 ? trials : races);
        return mode;
    }
}

/// <summary>A track card's records: the player's best lap and best race time on it, as kept in the store.</summary>
public sealed class TrackRecordsLine : Component
{
    public int Level;
    public Text? Label;
    /// <summary>The race time under the lap time rather than beside it.</summary>
    public bool TwoLines;

    protected override void Start() => Fill();

    public void Fill()
    {
        if (Label == null) return;
        string line = Line(Race_Manager.Stored_Record(Race_Manager.Best_Lap_Key(Level)), Race_Manager.Stored_Record(Race_Manager.Best_Race_Key(Level)));
        Label.Value = TwoLines ? line.Replace("   Race ", "\nRace ", StringComparison.Ordinal) : line;
    }

    /// <summary>"Best lap 1:04.42   Race 3:20.11"; empty before the track's first timed lap.</summary>
    public static string Line(float lap, float race)
    {
        if (lap <= 0f && race <= 0f) return "";
        string text = "Best lap " + Car_Position.Lap_Text(lap);
        return race > 0f ? text + "   Race " + Car_Position.Lap_Text(race) : text;
    }
}
