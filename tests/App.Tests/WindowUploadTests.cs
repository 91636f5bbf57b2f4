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
    public void The_first_frame_uploads_only_the_page_it_draws_and_the_other_pages_follow_a_step_a_frame()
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
        var other = Enumerable.Range(0, Atlas.PageCount).Select(Atlas.GetPage).Single(p => p != drawn.texture);

        Runtime.Step();
        Assert.Contains(Renderer.Quads.ToArray(), q => q.texture == drawn.texture);
        Assert.True(drawn.texture!.gpuId != 0 && drawn.texture.patches == null && !drawn.texture.mipsStale, "the drawn page is not in with its levels");
        Assert.NotNull(other.patches);

        Runtime.Step(); // its sprites
        Assert.True(other.gpuId != 0 && other.patches == null);
        Runtime.Step(); // its smaller levels
        Assert.False(other.mipsStale);
    }
}
