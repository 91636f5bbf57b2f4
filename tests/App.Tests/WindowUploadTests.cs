using Threematch.Engine;

namespace Threematch.App.Tests;

/// <summary>
/// What the window puts on the GPU when: the page a frame draws at once, the other pages a step a frame after the
/// first. Here with the other window tests, which run one at a time: a second window on the display would take the
/// focus from theirs and pause their game.
/// </summary>
public class WindowUploadTests : IDisposable
{
    private readonly RaylibBackend _window = new();

    public WindowUploadTests()
    {
        Atlas.Clear();
        Runtime.Init(_window);
    }

    public void Dispose()
    {
        _window.Close();
        Atlas.Clear();
        Runtime.Init(new HeadlessBackend());
    }

    [DisplayFact]
    public void The_first_frame_uploads_only_the_sprites_it_draws_and_the_rest_follows_behind_it()
    {
        // two sprites too large to share a page, the small one drawn beside the first
        Atlas.Register("Drawn", 32, 32, c => c.Clear(Color.Red));
        Atlas.Register("Big1", 1500, 1500, c => c.Clear(Color.Green));
        Atlas.Register("Big2", 1500, 1500, c => c.Clear(Color.Blue));
        Atlas.BuildInBackground(new[] { "Drawn" });
        Atlas.CompleteBackground();
        Assert.True(_window.Open("upload test", 270, 480, out var error), error);
        new GameObject("camera").AddComponent<Camera>();
        new GameObject("sprite").AddComponent<SpriteRenderer>().spriteName = "Drawn";
        Atlas.TryGet("Drawn", out var drawn);
        var page = drawn.texture!;
        var other = Enumerable.Range(0, Atlas.PageCount).Select(Atlas.GetPage).Single(p => p != page);

        Runtime.Step();
        Assert.Contains(Renderer.Quads.ToArray(), q => q.texture == page);
        Assert.True(page.gpuId != 0 && !page.mipsStale, "the drawn page is not in with its levels");
        // the drawn sprite went up with its levels; its page's big neighbour and the other page wait
        Assert.Equal(1500 + 2 * Atlas.Padding, Assert.Single(page.patches!).w);
        Assert.NotNull(other.patches);

        Runtime.Step();
        Assert.Null(page.patches);
        Assert.False(page.mipsStale);
        Runtime.Step(); // a step a frame: the other page
        Assert.True(other.gpuId != 0 && other.patches == null && !other.mipsStale);
    }
}
