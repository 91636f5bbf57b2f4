using Threematch.Engine;

namespace Threematch.Engine.Tests;

/// <summary>
/// Fonts loaded off the main thread: a small face draws at once, the full one is taken in when ready, and
/// characters announced meanwhile are never lost.
/// </summary>
public sealed class FontLoadingTests : IDisposable
{
    /// <summary>Makes faces without a GPU, remembering what it was asked for; a gate holds a load back.</summary>
    private sealed class FakeLoader : IFontLoader
    {
        public readonly ManualResetEventSlim Gate = new(true);
        public readonly List<int[]> Asked = new();

        public FontFace? LoadFile(string path, int[] codepoints, int baseSize)
        {
            Gate.Wait(5000);
            lock (Asked) Asked.Add(codepoints);
            var face = new FontFace { texture = new Texture(4, 4, "fake", grayAlpha: true), baseSize = baseSize };
            foreach (int c in codepoints) face.glyphs[c] = new Glyph { advance = 1 };
            return face;
        }

        public FontFace LoadDefault() => new() { texture = new Texture(4, 4, "builtin"), baseSize = 10 };
        public void Unload(FontFace face) { }
    }

    private readonly FakeLoader _loader = new();
    private readonly string _file = Path.GetTempFileName();

    public FontLoadingTests()
    {
        Fonts.Clear();
        Fonts.Loader = _loader;
        Fonts.Register("Main", _file);
    }

    public void Dispose()
    {
        _loader.Gate.Set();
        Fonts.Loader = null;
        Fonts.Clear();
        File.Delete(_file);
    }

    private static bool Has(string font, string text)
    {
        var face = Fonts.Get(font)!;
        foreach (var r in text.EnumerateRunes()) if (!face.glyphs.ContainsKey(r.Value)) return false;
        return true;
    }

    [Fact]
    public void The_small_face_draws_while_the_full_one_loads_and_the_full_one_is_taken_in_when_ready()
    {
        Fonts.LoadNow();
        Assert.True(Has("Main", "Logo"));
        _loader.Gate.Reset();
        Fonts.LoadInBackground(() => "한국어 日本語");
        Fonts.Refresh(); // a frame while it loads: the small face keeps drawing, nothing waits
        Assert.True(Fonts.IsLoadingInBackground);
        Assert.False(Has("Main", "한"));
        _loader.Gate.Set();
        Fonts.CompleteBackground();
        Assert.False(Fonts.IsLoadingInBackground);
        Assert.True(Has("Main", "Logo 한국어 日本語"));
    }

    [Fact]
    public void A_font_drawn_with_no_face_yet_waits_for_its_load()
    {
        _loader.Gate.Reset();
        Fonts.LoadInBackground(() => "가");
        ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(100); _loader.Gate.Set(); });
        Assert.True(Has("Main", "가A"));
        Assert.Single(_loader.Asked); // the background load, not a second one on the main thread
    }

    [Fact]
    public void Characters_announced_while_a_load_runs_get_a_reload_once_it_is_in()
    {
        Fonts.LoadNow();
        _loader.Gate.Reset();
        Fonts.LoadInBackground(() => "가");
        Fonts.AddText("나"); // a label shows text the running load was not asked for
        _loader.Gate.Set();
        Fonts.CompleteBackground();
        Fonts.Refresh();
        Assert.True(Has("Main", "가나"));
    }
}
