/*
 * Builds the atlas from all of the game's art and checks that no sprite's padded rectangle leaves
 * its page or overlaps another on the same page. The rectangles are gathered first and then
 * compared pair by pair.
 */
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>The game's own art on the atlas pages: every sprite in a place of its own.</summary>
public class ArtAtlasTests : IDisposable
{
    /// <summary>
    /// The atlas is static and xUnit makes a new instance for each test, so clearing here and in
    /// Dispose keeps sprites from leaking between tests.
    /// </summary>
    public ArtAtlasTests() => Atlas.Clear();
    public void Dispose() => Atlas.Clear();

    [Fact]
    public void Every_sprite_of_the_game_has_its_own_room_on_a_page_padding_included()
    {
        GameArt.RegisterAll();
        Atlas.Build();
        var rects = new List<(string name, Texture page, int x0, int y0, int x1, int y1)>();
        foreach (var name in Atlas.Names)
        {
            Assert.True(Atlas.TryGet(name, out var s));
            var page = s.texture!;
            int x0 = s.pageX - Atlas.Padding, y0 = s.pageY - Atlas.Padding;
            int x1 = s.pageX + s.texelWidth + Atlas.Padding, y1 = s.pageY + s.texelHeight + Atlas.Padding;
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= page.width && y1 <= page.height, $"{name} leaves its page");
            rects.Add((name, page, x0, y0, x1, y1));
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i]; var b = rects[j];
                // Strict comparisons let rectangles touch: one ending at x 40 and another starting
                // at 40 do not overlap.
                Assert.False(a.page == b.page && a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1, $"{a.name} overlaps {b.name}");
            }
    }
}
