/*
 * Turns the command-line arguments into an immutable set of options, or into one error line for
 * the user. Parse walks the arguments from left to right and replaces its record with an altered
 * copy for each option it accepts. An option's value is taken by moving the loop's own index
 * forward, and small helpers check it and return null when it will not do. A null leads to a
 * failure helper, which records the message and ends the walk. Rules that tie two options together
 * are checked after the walk, so a caller has to look at the error before relying on the result.
 */
using System.Globalization;

namespace Tessaro.Desktop;

/// <summary>The command line. Unknown or malformed options are refused with a clear line, never guessed at.</summary>
public sealed record Options
{
    /// <summary>
    /// Null in this and the other nullable properties means the option was not given.
    /// </summary>
    public string? DataDir { get; init; }
    public string? ConfigDir { get; init; }
    public string? PicturesDir { get; init; }
    public string? PatternFile { get; init; }
    /// <summary>
    /// Parse sets width and height together from one value, so its result has both or neither, each
    /// from 120 to 8192.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public bool FrameReport { get; init; }
    public bool CheckStorePages { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Verbose { get; init; }
    public (int category, int picture)? Open { get; init; }
    public string? Import { get; init; }
    /// <summary>
    /// Stays null rather than taking the default named in the usage text, which lets Parse tell
    /// that --cells was given without --import.
    /// </summary>
    public int? Cells { get; init; }
    public int? Colours { get; init; }
    /// <summary>
    /// Parse sets this and ReplayFile in one step, so neither is filled in without the other.
    /// </summary>
    public (int category, int picture)? ExportReplay { get; init; }
    public string? ReplayFile { get; init; }

    /// <summary>
    /// The ranges printed here are written out again in Parse's checks and error messages, so a
    /// changed limit has to be changed in each place. Parse also takes -h and --colors, which this
    /// text does not list.
    /// </summary>
    public const string Usage = """
        Tessaro: colour-by-number pixel art.

        Usage: Tessaro [options]

          --data-dir DIR      where progress and exported files are kept (default: the user's data folder)
          --config-dir DIR    where settings.json and preferences.json live (default: the user's config folder)
          --pictures-dir DIR  where "Save" puts pictures (default: the user's pictures folder)
          --size WxH          window size in pixels, for example 720x1280 (default: fits the screen, portrait)
          --frames N          run N frames, then exit
          --screenshot PATH   write the last frame drawn as a PNG (also when the window is closed)
          --script FILE       play timed input from a file (see README), then exit
          --open C/P          start in picture P of category C (numbers from 0), for example 0/3
          --pattern FILE      with --open: use this PNG as the picture's pattern (for trying or measuring big pictures)
          --import FILE       make a picture of your own from an image (PNG, JPEG, GIF, WebP, BMP), print
                              "imported C/P" with its key, exit (no window)
          --cells N           with --import: cells on the long side, 24 to 128 (default 64)
          --colours K         with --import: colours, 4 to 24 (default 16)
          --export-replay C/P FILE.gif
                              write the replay of picture C/P as an animated GIF, exit (no window)
          --frame-report      print frame-time figures (median, 99th percentile) at exit
          --check-store-pages probe the store page of each of the maker's other apps, log the failures, exit
                              (no window; it waits for every page, up to the time-out each)
          --verbose           show every line of the log (tessaro.log in the data folder) here too,
                              not only warnings and errors
          --version           show the game's version
          --help              show this text
        """;

    /// <summary>
    /// A repeated option overwrites the earlier one: "--frames 5 --frames 9" gives 9. Help does not
    /// end the walk either, so "--help --bogus" returns Help as true together with an error.
    /// </summary>
    public static Options Parse(string[] args, out string? error)
    {
        error = null;
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value. It advances the captured loop
            // index, so the loop does not read that value again as an option.
            string? Value()
            {
                // An argument starting with two dashes counts as the next option, not as a value:
                // "--data-dir --verbose" reports a missing folder. A single dash is let through as
                // a value.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--frame-report":
                    o = o with { FrameReport = true };
                    break;
                case "--check-store-pages":
                    o = o with { CheckStorePages = true };
                    break;
                case "--data-dir":
                    o = o with { DataDir = PathValue(Value()) ?? Fail(ref error, "--data-dir needs a folder") };
                    break;
                case "--config-dir":
                    o = o with { ConfigDir = PathValue(Value()) ?? Fail(ref error, "--config-dir needs a folder") };
                    break;
                case "--pattern":
                    o = o with { PatternFile = Value() ?? Fail(ref error, "--pattern needs a PNG file") };
                    break;
                case "--pictures-dir":
                    o = o with { PicturesDir = Value() ?? Fail(ref error, "--pictures-dir needs a folder") };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = PathValue(Value()) ?? Fail(ref error, "--screenshot needs a file path") };
                    break;
                case "--script":
                    o = o with { Script = PathValue(Value()) ?? Fail(ref error, "--script needs a file path") };
                    break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" are
                    // refused, and a number too big for an int makes TryParse return false.
                    if (v != null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= 10_000_000)
                        o = o with { Frames = n };
                    else Fail(ref error, "--frames needs a whole number of frames from 1 to 10000000");
                    break;
                }
                case "--import":
                    o = o with { Import = PathValue(Value()) ?? Fail(ref error, "--import needs an image file") };
                    break;
                case "--cells":
                    o = o with { Cells = Whole(Value(), 24, 128) ?? FailInt(ref error, "--cells needs a whole number from 24 to 128") };
                    break;
                case "--colours" or "--colors":
                    o = o with { Colours = Whole(Value(), 4, 24) ?? FailInt(ref error, "--colours needs a whole number from 4 to 24") };
                    break;
                case "--export-replay":
                {
                    // The order of these two reads matters, as each takes one argument: "5/0
                    // replay.gif" gives the key (5, 0) and then the file. Both are read before
                    // either is judged.
                    var key = PictureKey(Value());
                    var file = PathValue(Value());
                    if (key != null && file != null && file.EndsWith(".gif", StringComparison.OrdinalIgnoreCase))
                        o = o with { ExportReplay = key, ReplayFile = file };
                    else Fail(ref error, "--export-replay needs a picture C/P and a FILE.gif, for example 5/0 replay.gif");
                    break;
                }
                case "--open":
                {
                    var v = Value();
                    // A missing value leaves parts null, which fails the length pattern below just
                    // as "3" or "0/3/1" does. Signs are refused in parsing, so only upper limits
                    // need checking.
                    var parts = v?.Split('/');
                    if (parts is { Length: 2 } && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var c) &&
                        int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && c < 1000 && p < 100000)
                        o = o with { Open = (c, p) };
                    else Fail(ref error, "--open needs CATEGORY/PICTURE as two whole numbers, for example 0/3");
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    // Either case of the letter separates the numbers, so "720X1280" gives 720 by
                    // 1280.
                    var parts = v?.Split('x', 'X');
                    if (parts is { Length: 2 } && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
                        int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 120 and <= 8192 && h is >= 120 and <= 8192)
                        o = o with { Width = w, Height = h };
                    else Fail(ref error, "--size needs WIDTHxHEIGHT in pixels, each from 120 to 8192, for example 720x1280");
                    break;
                }
                // Options are matched as whole arguments, so a stray word and the form
                // "--frames=5" both end up here.
                default:
                    Fail(ref error, $"unknown option '{Printable(a)}' (see --help)");
                    break;
            }
            // Stops at the first bad option, because the arguments after it may have been meant as
            // its values.
            if (error != null) return o;
        }
        // Checked only after the loop because the options may come in any order: "--pattern a.png
        // --open 0/3" is valid.
        if (o.PatternFile != null && o.Open == null) Fail(ref error, "--pattern goes with --open");
        if ((o.Cells != null || o.Colours != null) && o.Import == null) Fail(ref error, "--cells and --colours go with --import");
        return o;
    }

    /// <summary>A path the program can resolve: not empty and free of NUL characters; otherwise null.</summary>
    private static string? PathValue(string? v)
    {
        // A missing value arrives here as null, so it gets the same message as an unusable path.
        if (string.IsNullOrEmpty(v) || v.Contains('\0')) return null;
        // Called only for the exceptions it throws on a malformed path. The result is dropped and
        // the path is returned as typed, so a relative one stays relative; whether it exists is
        // not checked.
        try { Path.GetFullPath(v); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        return v;
    }

    /// <summary>
    /// Both limits are inclusive: with 24 and 128, "24" gives 24, while "23" and "129" give null.
    /// </summary>
    private static int? Whole(string? v, int min, int max) =>
        v != null && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;

    /// <summary>
    /// Gives (5, 0) for "5/0", and null for a missing value, a wrong number of parts, a category
    /// above 999 or a picture above 99999.
    /// </summary>
    private static (int category, int picture)? PictureKey(string? v)
    {
        var parts = v?.Split('/');
        if (parts is { Length: 2 } && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var c) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && c < 1000 && p < 100000)
            return (c, p);
        return null;
    }

    /// <summary>
    /// Does the work of Fail for int properties, since the right side of ?? must fit the int? on
    /// its left.
    /// </summary>
    private static int? FailInt(ref string? error, string message)
    {
        error ??= message;
        return null;
    }

    /// <summary>
    /// Returns null so that it can stand to the right of ?? and leave the property unset while
    /// recording the message. An error already recorded is kept, so the first one is reported.
    /// </summary>
    private static string? Fail(ref string? error, string message)
    {
        error ??= message;
        return null;
    }

    private static string Printable(string s)
    {
        // Control characters are dropped before the cut, so they do not use up the 60 places and
        // cannot act on the terminal that shows the message.
        var clean = new string(s.Where(c => !char.IsControl(c)).Take(60).ToArray());
        // The ellipsis marks anything left out, not only a cut: a short argument that lost one tab
        // gets it too.
        return clean.Length < s.Length ? clean + "…" : clean;
    }
}
