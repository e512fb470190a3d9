/*
 * Fills the four labels of the records screen with text made from the records in the player's
 * RunTallyCS. OnAwake looks up the labels and the two player components once. refresh then
 * rebuilds the texts on every enabling, so the screen shows the records as they stand at that
 * moment.
 */
using System.Globalization;
using System.Text;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiOverlay;

/// <summary>The overlay records screen: the ten best runs, today's daily best and the lifetime totals.</summary>
public class OverlayRecordsScreen : Component
{
    private OverlayLabel? uilBest, uilDaily, uilTotals, uilEndedBy;
    private RunTallyCS? hRunTallyCS;
    private DailyRunCS? hDailyRunCS;

    protected override void OnAwake()
    {
        // A missing label or player leaves its field null, and refresh skips whatever depends on
        // it.
        uilBest = OverlayHandles.LabelAt(this, "Text_Best");
        uilDaily = OverlayHandles.LabelAt(this, "Text_Daily");
        uilTotals = OverlayHandles.LabelAt(this, "Text_Totals");
        uilEndedBy = OverlayHandles.LabelAt(this, "Text_EndedBy");
        var player = Scene.Find("Player");
        hRunTallyCS = player?.GetComponent<RunTallyCS>();
        hDailyRunCS = player?.GetComponent<DailyRunCS>();
    }

    protected override void OnEnabled() => refresh();

    public void refresh()
    {
        // Without a tally or its records, refresh stops here and the labels keep the text they
        // had.
        var records = hRunTallyCS?.records;
        if (records == null) return;
        var sb = new StringBuilder();
        for (int i = 0; i < records.Best.Count; i++)
        {
            // Nothing is sorted here: rank 1 is simply index 0 of Best.
            var r = records.Best[i];
            var (score, distance, gems) = RecordsText.Numbers(r);
            if (i > 0) sb.Append('\n');
            // Each run takes two lines, the numbers and then an indented detail. A Currency of 1
            // reads "gem"; 0 or 2 reads "gems".
            sb.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(".  ").Append(score)
              .Append("   ").Append(distance).Append("   ").Append(gems).Append(r.Currency == 1 ? " gem\n    " : " gems\n    ").Append(RecordsText.Detail(r));
        }
        if (uilBest != null) uilBest.Text = records.Best.Count == 0 ? "No runs yet: your best ten will show here." : sb.ToString();
        if (uilDaily != null && hDailyRunCS != null) uilDaily.Text = RecordsText.DailyPrefix + RecordsText.DailyBest(records, hDailyRunCS.today());
        if (uilTotals != null) uilTotals.Text = RecordsText.Totals(records);
        if (uilEndedBy != null) uilEndedBy.Text = RecordsText.EndedBy(records, 3);
    }
}
