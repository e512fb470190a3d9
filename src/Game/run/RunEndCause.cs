using Trailblaze.Game.Track;

namespace Trailblaze.Game.Run;

/// <summary>
/// What ended a run, in the words the game-over screen shows. The kind matches the three ways a run can end:
/// a front hit on an obstacle, the chaser catching the runner after a second stumble, and a fall into a pit.
/// </summary>
public readonly record struct RunEndCause(RunEndCause.Kinds Kind, string Text)
{
    public enum Kinds { None = 0, Obstacle = 1, Caught = 2, Pit = 3 }

    public static readonly RunEndCause None = new(Kinds.None, "");

    public const string CaughtText = "Caught by the lion";
    public const string PitText = "Fell into a pit";
    public const string ObstacleText = "Ran into an obstacle";
    /// <summary>A run the player left through the pause menu or by closing the game (booked, never shown at a game over).</summary>
    public const string LeftText = "Left the run";

    /// <summary>The short code of the headless report: "front", "stumble" or "pit"; null while alive.</summary>
    public string? Code => Kind switch
    {
        Kinds.Obstacle => "front",
        Kinds.Caught => "stumble",
        Kinds.Pit => "pit",
        _ => null,
    };

    public static RunEndCause Caught() => new(Kinds.Caught, CaughtText);

    // Names seen only once worked out once, and the shipped obstacles' words made ahead: the end of a run in
    // play makes no strings.
    private static readonly string[] ShippedObstacles =
    [
        ObstacleTemplates.CrateName, ObstacleTemplates.LogName, ObstacleTemplates.BarrierName, ObstacleTemplates.GateName,
        ObstacleTemplates.HayBalesName, ObstacleTemplates.CartName,
    ];

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Templates = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> GenericTexts = MakeGenericTexts();

    private const string CloneMark = "(Clone)";

    /// <summary>The template a scene copy was made from: a copy carries its template's name with a "(Clone)" mark.</summary>
    public static string TemplateName(string name)
    {
        if (!name.EndsWith(CloneMark, StringComparison.Ordinal)) return name;
        return Templates.TryGetValue(name, out var template) ? template
            : Templates.GetOrAdd(name, static n => n[..^CloneMark.Length].TrimEnd());
    }

    /// <summary>The same as a part of the name (no string made).</summary>
    private static ReadOnlySpan<char> TemplateSpan(string name) =>
        name.EndsWith(CloneMark, StringComparison.Ordinal) ? name.AsSpan(0, name.Length - CloneMark.Length).TrimEnd() : name.AsSpan();

    private static System.Collections.Concurrent.ConcurrentDictionary<string, string> MakeGenericTexts()
    {
        var texts = new System.Collections.Concurrent.ConcurrentDictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in ShippedObstacles) texts[name] = GenericWords(name);
        return texts;
    }

    /// <summary>The template name of a copy of a shipped obstacle, or null.</summary>
    private static string? ShippedObstacle(string name)
    {
        var template = TemplateSpan(name);
        foreach (var shipped in ShippedObstacles)
            if (template.SequenceEqual(shipped)) return shipped;
        return null;
    }

    /// <summary>A fall into a pit, named after the patch it opened in.</summary>
    public static RunEndCause Pit(string? patchName)
    {
        var patch = patchName == null ? default : TemplateSpan(patchName);
        string text = patch switch
        {
            "Patch Ravine" => "Fell into the ravine",
            "Patch River Crossing" or "Patch Riverbank Bends" => "Fell into the river",
            "Patch Red Canyon" => "Fell into the canyon",
            _ => PitText,
        };
        return new RunEndCause(Kinds.Pit, text);
    }

    /// <summary>
    /// A front hit on an obstacle, by the obstacle's template name. High obstacles are passed by ducking, so
    /// running into one standing means the duck came too late, and jumping into one is its own mistake; low
    /// ones are jumped, so hitting one in the air means the jump came too late.
    /// </summary>
    public static RunEndCause Obstacle(string? obstacleName, bool inAir)
    {
        obstacleName = obstacleName == null ? null : ShippedObstacle(obstacleName) ?? TemplateName(obstacleName);
        string text = obstacleName switch
        {
            ObstacleTemplates.CrateName => inAir ? "Jumped too late over the crate" : "Hit a crate",
            ObstacleTemplates.LogName => inAir ? "Jumped too late over the log" : "Tripped over the log",
            ObstacleTemplates.BarrierName => inAir ? "Jumped into the barrier" : "Ducked too late under the barrier",
            ObstacleTemplates.GateName => inAir ? "Jumped into the stone gate" : "Ducked too late under the stone gate",
            _ => Generic(obstacleName),
        };
        return new RunEndCause(Kinds.Obstacle, text);
    }

    /// <summary>Words for an obstacle kind without its own: "ObstacleFence" becomes "Ran into the fence".</summary>
    private static string Generic(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return ObstacleText;
        return GenericTexts.TryGetValue(name, out var text) ? text : GenericTexts.GetOrAdd(name, static n => GenericWords(n));
    }

    private static string GenericWords(string name)
    {
        string noun = name.StartsWith("Obstacle", StringComparison.Ordinal) ? name["Obstacle".Length..] : name;
        noun = noun.Trim();
        if (noun.Length == 0) return ObstacleText;
        var words = new System.Text.StringBuilder(noun.Length + 4);
        for (int i = 0; i < noun.Length; i++)
        {
            char c = noun[i];
            if (char.IsUpper(c) && i > 0 && noun[i - 1] != ' ') words.Append(' ');
            words.Append(char.ToLowerInvariant(c));
        }
        return "Ran into the " + words;
    }
}
