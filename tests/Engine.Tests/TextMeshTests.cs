/*
 * Checks the vertex layout of a text mesh: four corners per character, rebuilt by ForceMeshUpdate.
 * Setting a new text only marks the mesh as changed; the rebuild lays out the corners and clears
 * the mark. Between rebuilds a caller may move corners in the vertices array and hand them over
 * with UpdateVertexData.
 */
using System.Numerics;

namespace Threematch.Engine.Tests;

public class TextMeshTests : HeadlessTest
{
    [Fact]
    public void The_flat_layout_centres_the_text_and_gives_each_character_a_quad_on_its_baseline()
    {
        var tm = new GameObject("caption").AddComponent<TextMesh>();
        tm.fontSize = 100;
        tm.text = "AB C";
        Assert.True(tm.havePropertiesChanged);
        tm.ForceMeshUpdate();
        Assert.False(tm.havePropertiesChanged);
        Assert.Equal(4, tm.characterCount);
        Assert.False(tm.characterInfo[2].isVisible); // the space
        var (min, max) = tm.bounds;
        Assert.Equal(-max.X, min.X, 3); // centred
        var v = tm.vertices;
        // The space is included: it is not visible but still owns four corners with width and
        // height, so character k starts at vertex 4k.
        for (int k = 0; k < 4; k++)
        {
            var c = tm.characterInfo[k];
            Assert.Equal(k * 4, c.vertexIndex);
            Assert.Equal(c.baseLine, v[c.vertexIndex].Y, 3);          // bottom left on the baseline
            Assert.True(v[c.vertexIndex + 2].X > v[c.vertexIndex].X);  // top right to the right of it
            Assert.True(v[c.vertexIndex + 2].Y > v[c.vertexIndex].Y);  // and above
        }
        // characters run left to right without overlap
        Assert.True(v[4].X >= v[3].X - 1e-3f);
    }

    [Fact]
    public void Rewritten_corners_stay_until_the_next_rebuild_which_lays_them_flat_again()
    {
        var tm = new GameObject("caption").AddComponent<TextMesh>();
        tm.text = "Hi";
        tm.ForceMeshUpdate();
        var flat = tm.vertices[0];
        // The write goes straight into the array that vertices returns, and the next read sees it.
        // ForceMeshUpdate then discards it, although the text has not changed.
        tm.vertices[0] = flat + new Vector3(0, 25, 0);
        tm.UpdateVertexData();
        Assert.Equal(flat.Y + 25, tm.vertices[0].Y);
        Assert.Equal(1, tm.vertexWrites);
        tm.ForceMeshUpdate();
        Assert.Equal(flat, tm.vertices[0]);
        tm.text = "Hi";
        Assert.False(tm.havePropertiesChanged); // the same text changes nothing
        tm.text = "";
        tm.ForceMeshUpdate();
        Assert.Equal(0, tm.characterCount);
    }
}
