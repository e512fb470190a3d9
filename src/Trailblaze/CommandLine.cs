/*
 * Turns the argument array into a checked set of options and works out where the profile lives.
 * Parse walks the arguments once, checks each value as it is read, and tests combinations of
 * options only after the loop. It returns either a filled object with a null error, or null with a
 * message, so a caller never gets half-parsed options. ProfileFolder is called on the parsed
 * result and falls back from the option to environment variables to the home folder.
 */
using System.Globalization;

namespace Trailblaze;

/// <summary>The executable's options.</summary>
internal sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which the check against Seconds at the end of Parse
    /// relies on.
    /// </summary>
    public int? Frames { get; private set; }
    public float? Seconds { get; private set; }
    public string? Scene { get; private set; }
    public string? Profile { get; private set; }
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// Tells an explicit "--seed 1" from the default seed, which is also 1.
    /// </summary>
    public bool SeedGiven { get; private set; }
    public string? Screenshot { get; private set; }
    public bool AutoStart { get; private set; }
    public bool AutoPlay { get; private set; }
    public bool StateMachineRunner { get; private set; }
    /// <summary>"world" or "overlay" when given.</summary>
    public string? FrontEnd { get; private set; }
    public bool Help { get; private set; }
    public bool Daily { get; private set; }
    public DateOnly? Date { get; private set; }
    public string? Script { get; private set; }

    /// <summary>The longest run --seconds asks for (about four months of game time).</summary>
    public const float MaxSeconds = 1e7f;
    public bool Arena { get; private set; }
    public int? ArenaLevel { get; private set; }

    public const string Usage = """
        Usage: trailblaze [options]

          --headless          run without a window, sound or GPU (prints one JSON line at the end)
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --scene NAME        start in this scene (Runner, Demo)
          --profile DIR       keep preferences and the log in DIR
                              (default: $TRAILBLAZE_PROFILE, else $XDG_CONFIG_HOME/trailblaze, else ~/.config/trailblaze)
          --seed N            seed of the shared random generator
          --screenshot FILE   save a PNG of the window after the frames or seconds, then exit
          --autostart         start a run as soon as the scene has started up
          --autoplay          let the autopilot play (implies --autostart)
          --animator-runner   use the state-machine animated runner model
          --frontend STYLE    menus: world (3D, the default) or overlay (flat); kept as the menu style
          --daily             start today's daily run (the track layout fixed by the date)
          --date YYYY-MM-DD   take this date as today (for the daily run and the records)
          --script FILE       headless: play timed key, gamepad, focus and pointer events from FILE
          --arena             open the ball arena's menu (with --autostart: level 1; --autoplay: its autopilot)
          --level N           with --arena: start at level N (1-4)
          --help              show this text
        """;

    /// <summary>Parses the arguments; returns null with a message on a bad option.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument as the current option's value by advancing the loop's
            // own index, so the loop does not read that value again as an option. It takes
            // whatever comes next, even text starting with dashes, and gives null when the
            // arguments have run out.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                // Parsing goes on after this, so a bad option later on the line still ends in an
                // error instead of help.
                case "--help" or "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--autostart": c.AutoStart = true; break;
                case "--autoplay": c.AutoPlay = true; c.AutoStart = true; break;
                case "--animator-runner": c.StateMachineRunner = true; break;
                case "--daily": c.Daily = true; break;
                case "--date":
                    // A missing value arrives as null, which fails to parse, so it shares the
                    // message for a malformed date. The exact format also demands two-digit months
                    // and days.
                    if (!DateOnly.TryParseExact(Next(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                    { error = "--date needs a date as YYYY-MM-DD"; return null; }
                    c.Date = date; break;
                case "--arena": c.Arena = true; break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level is < 1 or > 4) { error = "--level needs a level from 1 to 4"; return null; }
                    c.ArenaLevel = level; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) { error = "--frames needs a whole number above 0"; return null; }
                    c.Frames = f; break;
                case "--seconds":
                    // The range test is written as a negated "inside" check so that NaN, which
                    // fails every comparison, is rejected too; testing for s <= 0 or s >
                    // MaxSeconds would let it through. The invariant culture keeps the point as
                    // decimal separator on every system, and exponents work: "1e3" gives 1000.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0 && s <= MaxSeconds)) { error = $"--seconds needs a number above 0 and at most {MaxSeconds:0}"; return null; }
                    c.Seconds = s; break;
                case "--seed":
                    // Zero and negative seeds are accepted; only text that is not a whole number
                    // in int range fails.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    c.Seed = seed; c.SeedGiven = true; break;
                // A missing name becomes an empty string, so one length test covers both "--scene"
                // at the end of the line and an empty argument.
                case "--scene": c.Scene = Next() ?? ""; if (c.Scene.Length == 0) { error = "--scene needs a name"; return null; } break;
                case "--profile": c.Profile = Next() ?? ""; if (c.Profile.Length == 0) { error = "--profile needs a folder"; return null; } break;
                case "--frontend":
                    c.FrontEnd = Next();
                    // The match is case-sensitive, and a missing value (null) fails it as well.
                    if (c.FrontEnd is not ("world" or "overlay")) { error = "--frontend needs world or overlay"; return null; }
                    break;
                case "--script": c.Script = Next() ?? ""; if (c.Script.Length == 0) { error = "--script needs a file name"; return null; } break;
                case "--screenshot": c.Screenshot = Next() ?? ""; if (c.Screenshot.Length == 0) { error = "--screenshot needs a file name"; return null; } break;
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        // These checks wait until all arguments are read so that order does not matter: "--level 2
        // --arena" passes just like "--arena --level 2".
        if (c.Frames != null && c.Seconds != null) { error = "give --frames or --seconds, not both"; return null; }
        if (c.Script != null && !c.Headless) { error = "--script needs --headless"; return null; }
        if (c.ArenaLevel != null && !c.Arena) { error = "--level needs --arena"; return null; }
        if (c.Arena && c.Scene != null) { error = "give --arena or --scene, not both"; return null; }
        if (c.Headless && c.Screenshot != null) { error = "--screenshot needs the window (leave out --headless)"; return null; }
        return c;
    }

    /// <summary>The folder for preferences and the log.</summary>
    public string ProfileFolder()
    {
        // The option and TRAILBLAZE_PROFILE name the folder itself, with relative paths resolved
        // against the current directory. An empty variable counts as unset and falls through to
        // the next choice.
        if (!string.IsNullOrEmpty(Profile)) return Path.GetFullPath(Profile);
        string? env = Environment.GetEnvironmentVariable("TRAILBLAZE_PROFILE");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // This base is shared with other programs, hence the added subfolder: XDG_CONFIG_HOME set
        // to "/cfg" gives "/cfg/trailblaze". The path is only computed here; nothing creates the
        // folder.
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "trailblaze");
    }
}
