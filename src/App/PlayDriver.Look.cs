/*
 * Adds the seconds, shot and effect commands to the play driver's script. ParseScript passes a
 * command word it does not know to ParseLookCommand, so operands are checked before the game
 * starts; RunScript later passes the kinds it does not handle itself to RunLookCommand. An effect
 * travels between the two as cell numbers in A to D and "kind colour" in Text, a format that the
 * parser and RequestEffect must keep in step.
 */
using System.Globalization;
using Threematch.Engine;

namespace Threematch.App;

/// <summary>
/// Script commands for looking at the match in a window: game seconds, screenshots of the frame, and effects
/// requested at cells as the board logic would request them.
/// </summary>
public sealed partial class PlayDriver
{
    /// <summary>The effect kinds <c>effect</c> can request.</summary>
    public static readonly string[] EffectKinds = { "line-x", "line-y", "cross", "bonus-cross", "bomb", "big-bomb", "piece", "change", "comet", "caption" };

    /// <summary>
    /// Returns null for an unknown word, which ParseScript then reports. The num callback indexes
    /// the word array without a length check, so each case must test w.Length before calling it.
    /// </summary>
    private static Command? ParseLookCommand(string[] w, int line, Func<string, DriverException> bad, Func<int, int, int, int> num)
    {
        switch (w[0])
        {
            case "seconds":
                // The negated test also refuses NaN, which float parsing accepts and which "s < 0"
                // would let through.
                if (w.Length != 2 || !float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0f) || s > 3600f)
                    throw bad("seconds wants S, from 0 to 3600");
                return new Command(line, CommandKind.Seconds, F: s);
            case "shot":
                // The line was split at white space, so a path containing a space makes more than
                // two words and is refused.
                if (w.Length != 2) throw bad("shot wants PATH");
                return new Command(line, CommandKind.Shot, Text: w[1]);
            case "effect":
                if (w.Length < 2 || Array.IndexOf(EffectKinds, w[1]) < 0) throw bad($"effect wants one of {string.Join(", ", EffectKinds)}");
                if (w[1] == "caption")
                {
                    if (w.Length != 3) throw bad("effect caption wants N");
                    return new Command(line, CommandKind.Effect, num(2, 0, 9), Text: "caption None");
                }
                // Word counts include "effect" and the kind: a comet needs all 7, the others 5
                // with a colour or 4 without, which leaves the colour at None.
                int need = w[1] == "comet" ? 7 : 5;
                if (w.Length != need && !(w.Length == 4 && need == 5))
                    throw bad(w[1] == "comet" ? "effect comet wants X1 Y1 X2 Y2 COLOUR" : $"effect {w[1]} wants X Y [COLOUR]");
                var colour = ColorType.None;
                string? name = w.Length == need ? w[^1] : null;
                if (name != null && !Enum.TryParse(name, false, out colour)) throw bad($"'{Options.Cut(name, 20)}' is not a colour (None, RED, YELLOW, GREEN, BLUE, PURPLE, ORANGE, Rnd)");
                int x = num(2, 0, MatchDefine.MaxX - 1), y = num(3, 0, MatchDefine.MaxY - 1);
                int x2 = need == 7 ? num(4, 0, MatchDefine.MaxX - 1) : 0, y2 = need == 7 ? num(5, 0, MatchDefine.MaxY - 1) : 0;
                // "effect bomb 3 4 RED" becomes A = 3, B = 4 and Text "bomb RED".
                return new Command(line, CommandKind.Effect, x, y, x2, y2, w[1] + " " + colour, 0f);
            default:
                return null;
        }
    }

    private void RunLookCommand(Command c)
    {
        switch (c.Kind)
        {
            case CommandKind.Seconds:
                // Counts game time, not frames. The small tolerance keeps float rounding from
                // costing one frame too many, and "seconds 0" steps no frame.
                float end = Time.time + c.F;
                while (Time.time < end - 1e-4f) Step(1);
                break;
            case CommandKind.Shot:
                var dir = Path.GetDirectoryName(Path.GetFullPath(c.Text!));
                if (dir != null) Directory.CreateDirectory(dir);
                if (!Runtime.Backend.Screenshot(c.Text!))
                    throw new DriverException(Program.ExitUsage, $"script line {c.Line}: no screenshot ({(Runtime.IsHeadless ? "headless" : "not written")})");
                break;
            case CommandKind.Effect:
                // Only requests the effect and steps no frame; a later frames or seconds command
                // lets it play before a shot.
                RequestEffect(c);
                break;
        }
    }

    private static void RequestEffect(Command c)
    {
        var match = MatchManager.Instance ?? throw new DriverException(ExitStuck, $"script line {c.Line}: no match is running");
        var fx = EffectManager.Instance ?? throw new DriverException(ExitStuck, $"script line {c.Line}: no effect service");
        var parts = c.Text!.Split(' ');
        var colour = Enum.Parse<ColorType>(parts[1]);
        // Must return before the cell lookup, because A holds the caption number here, not a
        // column: "effect caption 2" calls ComboText(6).
        if (parts[0] == "caption") { UI_ThreeMatch.Instance?.ComboText(c.A + 4); return; }
        var cell = match.GetBoard(c.A, c.B)!;
        var at = cell.transform.position;
        switch (parts[0])
        {
            case "line-x": fx.GetTwinLineEffect()?.LineXEffect(at, colour); break;
            case "line-y": fx.GetTwinLineEffect()?.LineYEffect(at, colour); break;
            case "cross": fx.GetTwinLineEffect()?.LineCEffect(at, colour, false); break;
            case "bonus-cross": fx.GetTwinLineEffect()?.LineCEffect(at, colour, true); break;
            case "bomb": fx.BombEffect(at, colour); break;
            case "big-bomb": fx.BombBigEffect(at); break;
            case "piece": fx.PieceEffect(at, colour); break;
            case "change": fx.ItemChangeEffect(at); break;
            // The only kind that reads the second cell, C and D; it hands over the cells' game
            // objects where the others pass a position.
            case "comet": fx.GetRainbowConvertEffect()?.SetInfo(cell.gameObject, match.GetBoard(c.C, c.D)!.gameObject, 0.8f, colour, null, null); break;
        }
    }
}
