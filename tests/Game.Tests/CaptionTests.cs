/*
 * Checks how ArchedText bends a TextMesh along its curve, and how a pooled caption shows one of
 * its texts and then switches itself off. The bending tests build a lone text with Caption and
 * take the unbent midpoints with FlatMids. They must do so before the curve is applied, because
 * bending rewrites the vertices that FlatMids reads. The last test runs Text_Ani on one object
 * that the pool hands out three times.
 */
using System.Numerics;
using Threematch.Engine;

namespace Threematch.Game.Tests;

public class CaptionTests : HeadlessTest
{
    private static (TextMesh text, ArchedText arch) Caption(string s)
    {
        var go = new GameObject("caption");
        var tm = go.AddComponent<TextMesh>();
        tm.fontSize = 50;
        tm.text = s;
        var arch = go.AddComponent<ArchedText>();
        return (tm, arch);
    }

    /// <summary>The flat mid-baseline point of each glyph, before bending.</summary>
    private static List<Vector2> FlatMids(TextMesh tm)
    {
        tm.ForceMeshUpdate();
        var mids = new List<Vector2>();
        for (int i = 0; i < tm.characterCount; i++)
        {
            var c = tm.characterInfo[i];
            var v = tm.vertices;
            // Vertices vertexIndex and vertexIndex + 2 are opposite corners of the glyph's quad,
            // so their mean X is its centre.
            mids.Add(new Vector2((v[c.vertexIndex].X + v[c.vertexIndex + 2].X) / 2, c.baseLine));
        }
        return mids;
    }

    [Fact]
    public void Each_glyph_rises_by_the_curve_at_its_place_and_turns_to_its_slope()
    {
        var (tm, arch) = Caption("ABCDE");
        var flat = FlatMids(tm);
        // Taken while the text is still flat, since t below is the glyph's place across the flat
        // width.
        var (min, max) = tm.bounds;
        arch.UpdateCurveMesh();
        // Each glyph has four vertices from its vertexIndex, +0 bottom left and +3 bottom right.
        // The middle glyph, number 2, therefore starts at 8 and ends at 11.
        var v = tm.vertices;
        for (int i = 0; i < 5; i++)
        {
            var c = tm.characterInfo[i];
            var bl = v[c.vertexIndex]; var br = v[c.vertexIndex + 3];
            // the bottom edge's midpoint is the glyph's mid-baseline point, lifted by the curve
            float t = (flat[i].X - min.X) / (max.X - min.X);
            float rise = arch.vertexCurve.Evaluate(t) * 100f;
            var mid = (bl + br) / 2;
            Assert.Equal(flat[i].X, mid.X, 2);
            Assert.Equal(flat[i].Y + rise, mid.Y, 2);
            // left of the middle the glyph turns anticlockwise (its bottom edge climbs), right of it clockwise
            float climb = br.Y - bl.Y;
            if (i < 2) Assert.True(climb > 0.5f, $"glyph {i} climbs {climb}");
            else if (i > 2) Assert.True(climb < -0.5f, $"glyph {i} climbs {climb}");
            else Assert.Equal(0f, climb, 1);
        }
        // the middle glyph stands 25 units (0.25 x 100) above a glyph at the very ends of the curve
        Assert.Equal(25f, (v[8] + v[11]).Y / 2 - flat[2].Y, 1);
    }

    [Fact]
    public void An_empty_text_is_left_untouched_and_disabling_lays_the_text_flat_again()
    {
        var (empty, emptyArch) = Caption("");
        emptyArch.UpdateCurveMesh();
        // Zero writes shows that the empty text is left before any vertex is stored.
        Assert.Equal(0, empty.vertexWrites);

        var (tm, arch) = Caption("Shuffle!");
        var flat = FlatMids(tm);
        arch.UpdateCurveMesh();
        // Proves the text was really bent; otherwise the flat check after disabling would pass
        // without testing anything.
        Assert.NotEqual(flat[0].Y, tm.vertices[0].Y);
        arch.gameObject.SetActive(false);
        Assert.Equal(flat[0].Y, tm.characterInfo[0].baseLine, 3);
        // No frame runs after SetActive, so the flat layout must be back by the time that call
        // returns.
        Assert.Equal(flat[0].Y, tm.vertices[0].Y, 3);
    }

    [Fact]
    public void A_changed_text_is_bent_again_at_the_next_fixed_step()
    {
        var (tm, arch) = Caption("Well Done!");
        // This frame bends the first text, so the flag checked below can only come from the change
        // of text.
        Frame();
        tm.text = "Perfect!";
        Assert.True(tm.havePropertiesChanged);
        Frame();
        Assert.False(tm.havePropertiesChanged);
        Assert.Equal(8, tm.characterCount);
        // The counter runs on over both texts: at least one write for each.
        Assert.True(tm.vertexWrites >= 2);
    }

    [Fact]
    public void The_caption_object_shows_one_child_and_returns_after_1_03_s()
    {
        var pool = SceneKit.Spawn<ObjectPool>("ObjectPool");
        var first = pool.GetObject(HudBuilder.ComboTextTemplate, null);
        var ani = first.GetComponent<Text_Ani>()!;
        Assert.Equal(7, ani.text_ArchedText.Count);
        ani.SetTextAni(2);
        Assert.True(ani.text_ArchedText[2].gameObject.activeSelf);
        Assert.Equal(1, ani.text_ArchedText.Count(a => a.gameObject.activeSelf));
        // At 60 frames a second, 61 frames are 1.017 s and 62 are 1.033 s, so the caption goes on
        // the 62nd.
        Frame(61);
        Assert.True(first.activeSelf);
        Frame(1);
        Assert.False(first.activeSelf);

        // reused for the shuffle: the combo caption it showed before is hidden
        var again = pool.GetObject(HudBuilder.ComboTextTemplate, null);
        Assert.Same(first, again);
        ani.SetTextAni(6);
        Assert.False(ani.text_ArchedText[2].gameObject.activeSelf);
        Assert.True(ani.text_ArchedText[6].gameObject.activeSelf);
        Assert.Equal("Shuffle!", ani.text_ArchedText[6].GetComponent<TextMesh>()!.text);

        // an index outside the list shows nothing and still returns
        Frame(62);
        var third = pool.GetObject(HudBuilder.ComboTextTemplate, null);
        // The list has seven entries, 0 to 6, so 9 selects none of them.
        ani.SetTextAni(9);
        Assert.All(ani.text_ArchedText, a => Assert.False(a.gameObject.activeSelf));
        Frame(62);
        Assert.False(third.activeSelf);
    }
}
