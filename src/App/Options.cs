/*
 * Turns the argument list into one Options object in a single pass from left to right. Plain flags
 * set a bool; the other switches take the next argument through the local function Value, and the
 * numeric ones are parsed independently of the system's culture. The first bad argument throws, so
 * a caller never receives a half-filled object. Parse checks each switch alone: which ones may be
 * combined is decided in PlayDriver.Prepare, for example that a stage number and a stage file
 * exclude each other.
 */
using System.Globalization;

namespace Threematch.App;

/// <summary>The command-line switches of the executable.</summary>
public sealed class Options
{
    /// <summary>
    /// A nullable field left null means its switch was not given; PlayDriver.Wanted and Prepare
    /// rely on that. A repeated switch overwrites the earlier value, so the last one wins.
    /// </summary>
    public bool Headless;
    public long? Frames;
    public string? Screenshot;
    public int? Seed;
    public string? DataDir;
    public string? StateOut;
    public string? StateLive;
    public int? Stage;
    public string? StageFile;
    public string? Script;
    public bool Help;

    public const string Usage =
        "usage: Threematch [--headless] [--frames N] [--screenshot PATH] [--seed N] [--data-dir DIR] [--state-out PATH]\n" +
        "                  [--state-live PATH] [--stage N | --stage-file PATH] [--script FILE]\n" +
        "  --headless         no window, no GPU, no audio; a fixed 1/60 s step\n" +
        "  --frames N         exit after N frames\n" +
        "  --screenshot PATH  write a PNG of the last frame at exit (window only)\n" +
        "  --seed N           seed the random source\n" +
        "  --data-dir DIR     where the store and saves live (default: XDG data home/threematch)\n" +
        "  --state-out PATH   write a JSON snapshot of the game state at exit (with --script: the dumps)\n" +
        "  --state-live PATH  rewrite PATH with the game state after every frame (for tests driving the window)\n" +
        "  --stage N          play stage N at once\n" +
        "  --stage-file PATH  play the stage file at PATH (checked like the game's own)\n" +
        "  --script FILE      play the stage by the script: swap X1 Y1 X2 Y2, settle, frames N, dump";

    /// <summary>Text from outside, cut to a length that fits one line of an error message.</summary>
    public static string Cut(string text, int max = 80) => text.Length <= max ? text : text[..max] + $"... ({text.Length} characters)";

    /// <summary>Parses the switches; a bad one throws <see cref="ArgumentException"/> with a one-line reason.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // A next argument that starts with two dashes counts as a missing value:
                // "--state-out --headless" fails here instead of writing to a file named
                // --headless. A single dash passes, which "--seed -5" needs.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                // Moves the loop's own index, so the value is not read again as a switch.
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    var f = Value();
                    // NumberStyles.None admits digits only, so "+5", "1,000" and " 5" fail, as
                    // does a number too large for a long. "0" parses and is then refused by the
                    // range test.
                    if (!long.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        throw new ArgumentException($"--frames wants a positive whole number, not '{Cut(f)}'");
                    o.Frames = frames;
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--seed":
                    var s = Value();
                    if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new ArgumentException($"--seed wants a whole number, not '{Cut(s)}'");
                    o.Seed = seed;
                    break;
                case "--data-dir":
                    var d = Value();
                    // an empty path would put the store in the working folder, wherever that is
                    if (string.IsNullOrWhiteSpace(d)) throw new ArgumentException("--data-dir wants a folder, not an empty path");
                    o.DataDir = d;
                    break;
                case "--state-out": o.StateOut = Value(); break;
                case "--state-live": o.StateLive = Value(); break;
                case "--stage":
                    var st = Value();
                    // Only the lower bound is checked here; a number without a usable stage is
                    // refused later, when Prepare loads it.
                    if (!int.TryParse(st, NumberStyles.None, CultureInfo.InvariantCulture, out var stage) || stage < 1)
                        throw new ArgumentException($"--stage wants a positive whole number, not '{Cut(st)}'");
                    o.Stage = stage;
                    break;
                case "--stage-file": o.StageFile = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--help" or "-h": o.Help = true; break;
                // A stray word lands here too: "--headless 5" reports '5' as the unknown switch.
                default: throw new ArgumentException($"unknown switch '{Cut(a)}'");
            }
        }
        return o;
    }
}
