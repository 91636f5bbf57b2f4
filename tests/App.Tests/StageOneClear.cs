using System.Text.Json;

namespace Threematch.App.Tests;

/// <summary>
/// A script that clears stage 1 with a fixed seed, found by playing it: each run replays the swaps found so far
/// and dumps the board, and the next swap is the one that bursts the most of the goal's colour. The same seed
/// and the same swaps give the same match, headless or in a window.
/// </summary>
internal static class StageOneClear
{
    public const int Seed = 3;
    private static readonly Lazy<List<string>> Found = new(Find);

    /// <summary>The swap lines, each to be followed by a settle.</summary>
    public static IReadOnlyList<string> Swaps => Found.Value;

    /// <summary>The script lines that clear the stage, then <paramref name="after"/>.</summary>
    public static string Script(params string[] after) =>
        string.Join("\n", new[] { "settle" }.Concat(Swaps.SelectMany(s => new[] { s, "settle" })).Concat(after)) + "\n";

    public static string Args(AppRun run, string script, string extra = "") =>
        $"--seed {Seed} --stage 1 --script \"{script}\" --state-out \"{run.StateOut}\" {extra}";

    private static List<string> Find()
    {
        var swaps = new List<string>();
        for (int i = 0; i < 25; i++)
        {
            using var run = new AppRun();
            var script = Path.Combine(run.Dir, "play.txt");
            File.WriteAllText(script, string.Join("\n", new[] { "settle" }.Concat(swaps.SelectMany(s => new[] { s, "settle" })).Append("dump")) + "\n");
            var (code, _, err) = run.Run("--headless " + Args(run, script));
            if (code != 0) throw new InvalidOperationException("stage 1 did not play: " + err);
            using var doc = JsonDocument.Parse(File.ReadAllLines(run.StateOut)[^1]);
            var d = doc.RootElement;
            if (d.GetProperty("matchState").GetString() is "GameClear") return swaps;
            var ((x, y), (tx, ty)) = BestMove(d.GetProperty("cells"), "RED");
            swaps.Add($"swap {x} {y} {tx} {ty}");
        }
        throw new InvalidOperationException("stage 1 was not cleared in 25 moves");
    }

    /// <summary>The neighbour swap that makes the longest lines, lines of <paramref name="prefer"/> counting three times.</summary>
    public static ((int x, int y) from, (int x, int y) to) BestMove(JsonElement cells, string prefer)
    {
        var colour = new string?[81];
        foreach (var c in cells.EnumerateArray())
            colour[c.GetProperty("index").GetInt32()] = c.GetProperty("piece").GetString() == "Normal" ? c.GetProperty("color").GetString() : null;
        string? C(int x, int y) => x is >= 0 and < 9 && y is >= 0 and < 9 ? colour[x + y * 9] : null;
        int best = 0;
        ((int, int), (int, int)) move = default;
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++)
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                {
                    int tx = x + dx, ty = y + dy;
                    string? a = C(x, y), b = C(tx, ty);
                    if (a == null || b == null || a == b) continue;
                    string? G(int gx, int gy) => (gx, gy) == (x, y) ? b : (gx, gy) == (tx, ty) ? a : C(gx, gy);
                    int Line(int px, int py, string col)
                    {
                        int Run(int sx, int sy) { int n = 0; for (int k = 1; G(px + sx * k, py + sy * k) == col; k++) n++; return n; }
                        int h = 1 + Run(-1, 0) + Run(1, 0), v = 1 + Run(0, -1) + Run(0, 1);
                        return (h >= 3 ? h : 0) + (v >= 3 ? v : 0);
                    }
                    int score = Line(tx, ty, a) * (a == prefer ? 3 : 1) + Line(x, y, b) * (b == prefer ? 3 : 1);
                    if (score > best) { best = score; move = ((x, y), (tx, ty)); }
                }
        if (best == 0) throw new InvalidOperationException("no move makes a line");
        return move;
    }
}
