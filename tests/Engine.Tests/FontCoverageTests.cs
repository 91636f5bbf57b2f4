/*
 * Checks that the font files in the content folder can show the characters of a sample string. The
 * cases come from listing the folder, so a font added there is tested without an edit here. For
 * each file a small big-endian parser finds the cmap table, walks its Unicode subtables and
 * gathers the codepoints with a nonzero glyph into one set. The sample is then looked up in that
 * set, codepoint by codepoint.
 */
using System.Buffers.Binary;
using Threematch.Engine;

namespace Threematch.Engine.Tests;

public sealed class FontCoverageTests
{
    private static string FontFolder => Path.Combine(Resources.ContentRoot, "Font");

    public static TheoryData<string> Fonts()
    {
        var data = new TheoryData<string>();
        // Files with other extensions in the folder are passed over. Only the bare name becomes
        // the test case, and the test joins the folder to it again.
        foreach (var f in Directory.GetFiles(FontFolder))
            if (f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
                data.Add(Path.GetFileName(f));
        return data;
    }

    [Fact]
    public void The_game_fonts_are_there()
    {
        Assert.True(File.Exists(Path.Combine(FontFolder, "BMJUA_TTF.otf")));
        Assert.True(File.Exists(Path.Combine(FontFolder, "JandaManateeSolid.otf")));
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Every_font_maps_each_script_the_game_writes(string file)
    {
        var mapped = Cmap.Read(File.ReadAllBytes(Path.Combine(FontFolder, file)));
        // Latin with German and French accents, Hangul, hiragana and katakana, simplified and traditional Han
        const string sample = "Aaz09!?äöüßÄÖÜéèêçàœ한국어あカ日本語简体繁體…";
        var missing = new List<string>();
        // Walks runes, not chars, so a surrogate pair counts as one codepoint and matches the int
        // entries of the set. Misses are collected first, so one failure names them all.
        foreach (var rune in sample.EnumerateRunes())
            if (!mapped.Contains(rune.Value)) missing.Add($"{rune} U+{rune.Value:X4}");
        Assert.True(missing.Count == 0, $"{file} lacks {string.Join(", ", missing)}");
        // cut down to what the game shows, far below the tens of thousands of the source face
        Assert.InRange(mapped.Count, 200, 20000);
    }

    /// <summary>The codepoints a font maps to a real glyph, read from its Unicode cmap subtables (formats 4 and 12).</summary>
    private static class Cmap
    {
        public static HashSet<int> Read(byte[] font)
        {
            var f = font.AsSpan();
            uint magic = U32(f, 0);
            Assert.True(magic is 0x00010000 or 0x4F54544F, $"not an OpenType font (0x{magic:X8})"); // 1.0 or 'OTTO'
            int tables = U16(f, 4), cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                // Table records follow a 12-byte header at 16 bytes each. The offset at byte 8 of
                // a record counts from the start of the file.
                int rec = 12 + 16 * i;
                if (f.Slice(rec, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(f, rec + 8);
            }
            Assert.True(cmap >= 0, "no cmap table");

            var mapped = new HashSet<int>();
            int records = U16(f, cmap + 2);
            for (int i = 0; i < records; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(f, rec), encoding = U16(f, rec + 2);
                // Platform 0 is Unicode, and platform 3 is Windows, where encoding 1 covers the
                // basic plane and 10 the full range. Other records may use codes that are not
                // codepoints and would put false entries in the set.
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode) continue;
                // This offset counts from the start of the cmap table, not of the file. Two
                // records may share a subtable; the set absorbs the repeats.
                int sub = cmap + (int)U32(f, rec + 4);
                switch (U16(f, sub))
                {
                    case 4: ReadFormat4(f, sub, mapped); break;
                    case 12: ReadFormat12(f, sub, mapped); break;
                }
            }
            return mapped;
        }

        private static void ReadFormat4(ReadOnlySpan<byte> f, int sub, HashSet<int> into)
        {
            // The field holds twice the segment count, hence the halving.
            int segs = U16(f, sub + 6) / 2;
            // Four parallel arrays with 2 bytes per segment; the extra 2 skips a padding word
            // after the end codes. With 3 segments they start at sub + 14, 22, 28 and 34.
            int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
                int delta = (short)U16(f, deltas + 2 * s), rangeOffset = U16(f, offsets + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // the offset counts from its own slot in the idRangeOffset array
                        int at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = U16(f, at);
                        // A stored 0 means no glyph and has to stay 0; adding the delta would make
                        // the character look mapped.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) into.Add(c);
                }
            }
        }

        private static void ReadFormat12(ReadOnlySpan<byte> f, int sub, HashSet<int> into)
        {
            uint groups = U32(f, sub + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = sub + 16 + (int)(12 * g);
                uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
                // Glyph numbers rise along with the codepoints of a group, so a group starting at
                // glyph 500 gives its third codepoint glyph 502.
                for (uint c = start; c <= end; c++, glyph++)
                    if (glyph != 0) into.Add((int)c);
            }
        }

        private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
        private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
    }
}
