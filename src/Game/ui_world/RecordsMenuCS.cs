/*
 * Shows the stored records on labels that already exist in the scene. OnAwake looks the rows and
 * labels up once by their paths and takes the tally and daily-run components from the player;
 * refresh then only writes text and switches rows on or off. Lookups that find nothing stay null
 * and are skipped when writing, so a screen with one label missing still fills the rest.
 */
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.UiWorld;

/// <summary>The records screen: the ten best runs, today's daily best and the lifetime totals.</summary>
public class RecordsMenuCS : Component
{
    private readonly TextLabel?[,] tmRows = new TextLabel?[RunRecords.MaxBest, 5];
    private TextLabel? tmEmpty;
    private TextLabel? tmDaily;
    private TextLabel? tmTotals;
    private TextLabel? tmEndedBy;
    private SceneObject?[] goRows = new SceneObject?[RunRecords.MaxBest];
    private RunTallyCS? hRunTallyCS;
    private DailyRunCS? hDailyRunCS;

    /// <summary>
    /// The order is a contract with refresh: an entry's position here is the second index of
    /// tmRows, which has room for five, so swapping two names would put gems under the distance.
    /// </summary>
    private static readonly string[] Columns = { "Text_Rank", "Text_Score", "Text_Distance", "Text_Gems", "Text_Detail" };

    protected override void OnAwake()
    {
        for (int i = 0; i < RunRecords.MaxBest; i++)
        {
            goRows[i] = Transform.Find("Best/Row" + (i + 1))?.Owner;
            for (int c = 0; c < Columns.Length; c++)
                tmRows[i, c] = goRows[i]?.Transform.Find(Columns[c])?.Owner.GetComponent<TextLabel>();
        }
        tmEmpty = Label("Best/Text_Empty");
        tmDaily = Label("Text_Daily");
        tmTotals = Label("Text_Totals");
        tmEndedBy = Label("Text_EndedBy");
        var player = Scene.Find("Player");
        hRunTallyCS = player?.GetComponent<RunTallyCS>();
        hDailyRunCS = player?.GetComponent<DailyRunCS>();
    }

    private TextLabel? Label(string path) => Transform.Find(path)?.Owner.GetComponent<TextLabel>();

    /// <summary>Fills the screen from the records; called whenever it comes up.</summary>
    public void refresh()
    {
        var records = hRunTallyCS?.records;
        // Without a tally the screen keeps whatever it showed before.
        if (records == null) return;
        var best = records.Best;
        for (int i = 0; i < RunRecords.MaxBest; i++)
        {
            // With three runs, Row1 to Row3 are filled and the rows from Row4 on are switched off,
            // so text left from an earlier refresh cannot show.
            bool shown = i < best.Count;
            goRows[i]?.SetActive(shown);
            if (!shown) continue;
            var (score, distance, gems) = RecordsText.Numbers(best[i]);
            Set(tmRows[i, 0], (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            Set(tmRows[i, 1], score);
            Set(tmRows[i, 2], distance);
            Set(tmRows[i, 3], gems);
            Set(tmRows[i, 4], RecordsText.Detail(best[i]));
        }
        tmEmpty?.SceneObject.SetActive(best.Count == 0);
        if (hDailyRunCS != null) Set(tmDaily, RecordsText.DailyPrefix + RecordsText.DailyBest(records, hDailyRunCS.today()));
        Set(tmTotals, RecordsText.Totals(records));
        Set(tmEndedBy, RecordsText.EndedBy(records, 4));
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
