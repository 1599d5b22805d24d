/*
 * Turns the command-line arguments into one object of plain public fields. Parse walks the list
 * once from left to right, fills a field per option and stops at the first problem. It reports
 * that problem through its out parameter and still returns the partly filled object, so a caller
 * must look at the error before using any field. No defaults are filled in here: an option that
 * was not given leaves its field null, or false for the headless switch.
 */
using System.Globalization;

namespace Guide.App.Host;

/// <summary>The command line of the guide.</summary>
public sealed class GuideOptions
{
    public string? DataDir;
    public string? ConfigDir;
    public string? SettingsFile;
    public string? LogFile;
    public string? Culture;
    public string? DeviceFile;
    public string? Scene;
    public string? ScreenshotFile;
    public string? ScriptFile;
    public string? StatsFile;
    /// <summary>
    /// Null means the option was not given, which stays distinct from 0, a value Parse accepts.
    /// </summary>
    public double? QuitAfterSeconds;
    public int? Seed;
    public bool Headless;

    public const string Usage = """
        Usage: ExhibitionGuide [options]
               ExhibitionGuide encrypt-asset --password P --out FILE   (reads the text on standard input)

        Options:
          --data-dir DIR       the data folder (default: $XDG_DATA_HOME/exhibition-guide)
          --config-dir DIR     where preferences and the settings file live (default: $XDG_CONFIG_HOME/exhibition-guide)
          --settings FILE      deployment settings (default: settings.json in the config folder, if present)
          --culture NAME       language and number format of the simulated device, e.g. de-DE
                               ("unknown": a device that cannot name its language)
          --device FILE        device profile (JSON): platform, API level, AR-services answers, positional tracking,
                               language, screen density
          --headless           run the frame loop without a window
          --log FILE           copy of the debug log
          --scene NAME         start in that scene instead of the first one
          --seed N             seed of the simulated AR services (default 1)
          --script FILE        run an automation script; the exit code tells whether it passed
          --screenshot FILE    save a screenshot once the first scene has been shown, then quit
          --quit-after SECONDS end the run after that many seconds
          --stats FILE         write the run's frame times and per-phase CPU times to FILE (JSON) at its end
          --help               this text
        """;

    /// <summary>Parses the options; an error text explains what was wrong.</summary>
    public static GuideOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GuideOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument and moves the loop index past it, so the loop does not read
            // the value as an option. An argument starting with "--" is left in place: "--log
            // --headless" ends with "--log needs a value.", while "--seed -5" gives -5.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            string? v;
            switch (arg)
            {
                // Takes no value, so it continues the loop and bypasses the missing-value check
                // below the switch.
                case "--headless": o.Headless = true; continue;
                case "--data-dir": o.DataDir = v = Value(); break;
                case "--config-dir": o.ConfigDir = v = Value(); break;
                case "--settings": o.SettingsFile = v = Value(); break;
                case "--log": o.LogFile = v = Value(); break;
                case "--scene": o.Scene = v = Value(); break;
                case "--device": o.DeviceFile = v = Value(); break;
                case "--screenshot": o.ScreenshotFile = v = Value(); break;
                case "--script": o.ScriptFile = v = Value(); break;
                case "--stats": o.StatsFile = v = Value(); break;
                case "--culture":
                    o.Culture = v = Value();
                    // A missing value passes through here and gets the shared message after the
                    // switch.
                    if (v != null && !IsKnownCulture(v)) { error = $"Unknown culture '{v}'."; return o; }
                    break;
                case "--seed":
                    v = Value();
                    // Parsed with the invariant culture, so the result does not depend on the
                    // machine's regional settings.
                    if (v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) o.Seed = seed;
                    else { error = "--seed needs a whole number."; return o; }
                    break;
                case "--quit-after":
                    v = Value();
                    // The comparison turns away negative numbers and also NaN, which parses but
                    // fails it. Fractions need a point, as in "2.5".
                    if (v != null && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0) o.QuitAfterSeconds = s;
                    else { error = "--quit-after needs a number of seconds."; return o; }
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return o;
            }
            if (v == null) { error = $"{arg} needs a value."; return o; }
        }
        return o;
    }

    public static bool IsKnownCulture(string name)
    {
        // Matched in any letter case, but Parse stores the text as typed, so later comparisons
        // must ignore case too.
        if (string.Equals(name, Deployment.UnknownCulture, StringComparison.OrdinalIgnoreCase)) return true;
        // With predefinedOnly, a well-formed but made-up name throws instead of yielding a new
        // culture. The invariant culture resolves without throwing, so the comparison rejects it.
        try { return !CultureInfo.GetCultureInfo(name, predefinedOnly: true).Equals(CultureInfo.InvariantCulture); }
        catch (CultureNotFoundException) { return false; }
    }
}
