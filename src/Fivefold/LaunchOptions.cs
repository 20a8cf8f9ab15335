/*
 * Turns the command line into checked values that the start code reads. Parse walks the words once
 * from left to right, fills a fresh object, and tests the combinations after the loop, so the
 * order of the options does not matter to those tests. The first problem found ends the parse with
 * null and a message for the caller to print. The setters are private, so code outside the class
 * can read the result but not change it.
 */
namespace Fivefold;

/// <summary>The command line of the game, parsed strictly: an unknown or malformed option is an error.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        usage: Fivefold [options]
          --level N          start at build index N
          --data-dir DIR     folder for settings and logs
          --headless         run without a window (needs --frames)
          --frames N         number of frames to run (headless) or to draw before --screenshot
          --screenshot FILE  draw --frames N frames, save a PNG to FILE and exit
          --autopilot        let the playtest bot drive the input
          --seed N           seed of the game's random numbers
          --record FILE      write the run's seed and input to FILE, to replay it later
          --replay FILE      play FILE's recorded run (headless or in the window) and check its world hash
          --help             show this text
        """;

    public int? Level { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Autopilot { get; private set; }
    /// <summary>
    /// With no --seed this stays 1, so the value alone cannot tell a typed "--seed 1" from the
    /// default; Parse keeps seedGiven for that.
    /// </summary>
    public int Seed { get; private set; } = 1;
    public bool Help { get; private set; }
    public string? Record { get; private set; }
    public string? Replay { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        bool seedGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next word as the option's value and moves i past it, so the loop does not
            // read it as an option. A word starting with two dashes is left in place: in
            // "--data-dir --headless" the folder counts as missing and the result is null. A
            // single dash passes, which lets "--seed -5" through.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // A repeated option overwrites the earlier one: "--level 2 --level 5" starts at 5.
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--level":
                    if (!TryInt(Value(), 0, out int level)) { error = "--level needs a build index (0 or more)"; return null; }
                    o.Level = level; break;
                case "--frames":
                    if (!TryInt(Value(), 1, out int frames)) { error = "--frames needs a positive number"; return null; }
                    o.Frames = frames; break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, out int seed)) { error = "--seed needs a number"; return null; }
                    o.Seed = seed;
                    seedGiven = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--record":
                    o.Record = Value();
                    if (string.IsNullOrWhiteSpace(o.Record)) { error = "--record needs a file name"; return null; }
                    break;
                case "--replay":
                    o.Replay = Value();
                    if (string.IsNullOrWhiteSpace(o.Replay)) { error = "--replay needs a file name"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Replay != null)
        {
            // The recording says where the run starts and what drives it.
            if (o.Record != null || o.Autopilot || o.Level != null || seedGiven || o.Screenshot != null || o.Frames != null || o.DataDir != null)
            { error = "--replay takes the level, seed, settings and input from its file; it goes with --headless only"; return null; }
            // Leaves before the --frames check below, because a headless replay runs for as many
            // frames as its recording holds.
            return o;
        }
        if (o.Headless && o.Frames == null) { error = "--headless needs --frames N"; return null; }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot draws in a window; it cannot be combined with --headless"; return null; }
        if (o.Screenshot != null && o.Frames == null) o.Frames = 60;
        return o;
    }

    /// <summary>
    /// Missing text (null), text that is not a whole number and numbers too big for an int fail the
    /// parse; a number below min fails the comparison. "--level -1" parses as -1 and is refused by
    /// min 0. The invariant culture keeps the accepted signs the same on machines with other
    /// regional settings.
    /// </summary>
    static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value) && value >= min;
}
