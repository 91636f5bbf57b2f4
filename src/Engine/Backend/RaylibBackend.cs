using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Threematch.Engine;

/// <summary>
/// A resizable Raylib window: the 9:16 design letterboxed with black bars, input polled into the event queue,
/// the draw list of <see cref="Renderer"/> drawn with premultiplied alpha into an offscreen frame that is then
/// shown (so a screenshot can always read the last drawn frame).
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IFontLoader
{
    public const string NoDisplayError = "cannot open a window: no display (set DISPLAY or use --headless, e.g. under xvfb-run)";

    private static readonly Key[] PolledKeys = MakeKeyList();

    private bool _open, _hadFocus, _hasFrame;
    private RenderTexture2D _frame;
    private int _frameW, _frameH;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private int _fps;
    private readonly Stopwatch _clock = new();
    private double _lastTime;
    private readonly List<Texture> _uploaded = new();
    private byte[] _premul = Array.Empty<byte>();

    public bool IsHeadless => false;
    public int WindowWidth { get; private set; } = Screen.DefaultWindowWidth;
    public int WindowHeight { get; private set; } = Screen.DefaultWindowHeight;

    // Without a window manager (Xvfb) a window may never get focus: only a loss after having had it pauses
    public bool Focused => !_open || !_hadFocus || Raylib.IsWindowFocused();
    public bool Minimized => _open && Raylib.IsWindowMinimized();

    public bool Open(string title, int width, int height, out string error)
    {
        error = "";
        if (_open) return true;
        // raylib (GLFW) crashes the process when there is no display, so ask X first
        if (!DisplayAvailable()) { error = NoDisplayError; return false; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), title);
        if (!Raylib.IsWindowReady())
        {
            error = "cannot open a window: the window system refused it";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(90, 160);
        _fps = Math.Max(1, Application.targetFrameRate);
        Raylib.SetTargetFPS(_fps);
        _open = true;
        WindowWidth = Raylib.GetScreenWidth();
        WindowHeight = Raylib.GetScreenHeight();
        Renderer.Install();
        Fonts.Loader = this;
        _clock.Restart();
        _lastTime = 0;
        return true;
    }

    /// <summary>True when a window can be opened: a Wayland display, or an X display that accepts a connection.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return false;
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        return true;
    }

    public bool Poll()
    {
        Renderer.EnsureFresh();
        if (!_open) return false;
        int fps = Math.Max(1, Application.targetFrameRate);
        if (fps != _fps) { _fps = fps; Raylib.SetTargetFPS(fps); }
        WindowWidth = Math.Max(1, Raylib.GetScreenWidth());
        WindowHeight = Math.Max(1, Raylib.GetScreenHeight());
        if (Raylib.IsWindowFocused()) _hadFocus = true;

        SampleInput();
        return !Raylib.WindowShouldClose();
    }

    // ---- input polling -------------------------------------------------------------------------------
    // Raylib keeps only the state at each poll of the window's events, so a press and its release that come
    // between two frames (a quick click, a touchpad tap, a short key tap) would leave no trace. Buttons come from
    // the X server's own stream of presses and releases (XRawButtons) where there is one; keys from raylib's queue
    // of pressed keys. What changed is queued against the states queued so far, so nothing is queued twice.

    private readonly bool[] _buttonDown = new bool[3];
    private readonly HashSet<int> _keyDown = new();
    private readonly List<(int button, bool down)> _raw = new();
    private XRawButtons? _rawButtons;
    private bool _rawTried, _rawSeen;

    private void SampleInput()
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            Input.Enqueue(new InputEvent(InputEventKind.Move, mouse));
        }
        SampleButtons(mouse);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.Enqueue(new InputEvent(InputEventKind.Wheel, mouse, Wheel: wheel));
        SampleKeys(mouse);
    }

    private void SampleButtons(Vector2 mouse)
    {
        if (!_rawTried) { _rawTried = true; _rawButtons = XRawButtons.Open(); }
        _raw.Clear();
        _rawButtons?.Drain(_raw);
        foreach (var (xButton, down) in _raw)
        {
            int b = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 }; // X: 1 left, 2 middle, 3 right
            if (b < 0) continue;
            _rawSeen = true;
            // a press elsewhere on the screen is not ours; the release of a press that began here always is
            if (down == _buttonDown[b] || (down && !Raylib.IsCursorOnScreen())) continue;
            SetButton(b, down, mouse);
        }
        // until the X stream has shown it works (or where there is none), the state at the poll stands in
        if (_rawSeen) return;
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down != _buttonDown[b]) SetButton(b, down, mouse);
        }
    }

    private void SetButton(int b, bool down, Vector2 mouse)
    {
        _buttonDown[b] = down;
        Input.Enqueue(new InputEvent(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, mouse, b));
    }

    private void SampleKeys(Vector2 mouse)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!IsPolled(code)) continue;
            // already down: it was let go and pressed again since the last frame
            if (!_keyDown.Add(code)) Input.Enqueue(new InputEvent(InputEventKind.KeyUp, mouse, Key: (Key)code));
            Input.Enqueue(new InputEvent(InputEventKind.KeyDown, mouse, Key: (Key)code));
        }
        // releases, and presses past the queue's room; a key tapped inside one poll is queued down and found up here
        foreach (var k in PolledKeys)
        {
            int code = (int)k;
            bool down = Raylib.IsKeyDown((KeyboardKey)code);
            if (down == _keyDown.Contains(code)) continue;
            if (down) _keyDown.Add(code);
            else _keyDown.Remove(code);
            Input.Enqueue(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, mouse, Key: k));
        }
    }

    private static bool IsPolled(int code)
    {
        foreach (var k in PolledKeys) if ((int)k == code) return true;
        return false;
    }

    public float EndFrameWait()
    {
        // the frame cap itself is waited out by raylib at the end of drawing
        double now = _clock.Elapsed.TotalSeconds;
        float dt = (float)(now - _lastTime);
        _lastTime = now;
        return dt;
    }

    public void Render()
    {
        Renderer.Build();
        if (!_open) return;
        int w = WindowWidth, h = WindowHeight;
        EnsureFrame(w, h);

        Raylib.BeginTextureMode(_frame);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling(); // negative scales flip the winding
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var quads = Renderer.Quads;
        int clip = int.MinValue;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.clip != clip)
            {
                clip = q.clip;
                var r = clip >= 0 ? Renderer.GetClip(clip) : Renderer.Viewport;
                if (r.IsEmpty) r = new PixelRect(0, 0, 0, 0);
                Raylib.BeginScissorMode(r.x, r.y, Math.Max(0, r.width), Math.Max(0, r.height));
            }
            uint tex = TextureId(q.texture);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            Vertex(q.p0, q.uv0, q.top);
            Vertex(q.p3, q.uv3, q.bottom);
            Vertex(q.p2, q.uv2, q.bottom);
            Vertex(q.p1, q.uv1, q.top);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (clip != int.MinValue) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _hasFrame = true;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Raylib.DrawTextureRec(_frame.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, new RColor(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    private static void Vertex(Vector2 p, Vector2 uv, Engine.Color c)
    {
        // premultiplied: the blend adds colour scaled by alpha itself
        float a = Math.Clamp(c.a, 0f, 1f);
        Rlgl.Color4ub(B(c.r * a), B(c.g * a), B(c.b * a), B(a));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void EnsureFrame(int w, int h)
    {
        if (_hasFrameTexture && _frameW == w && _frameH == h) return;
        if (_hasFrameTexture) Raylib.UnloadRenderTexture(_frame);
        _frame = Raylib.LoadRenderTexture(w, h);
        _frameW = w; _frameH = h;
        _hasFrameTexture = true;
        _hasFrame = false;
    }

    private bool _hasFrameTexture;

    private uint TextureId(Texture? t)
    {
        if (t == null) return Rlgl.GetTextureIdDefault();
        if (t.gpuId != 0 && t.gpuVersion == t.version) return t.gpuId;
        if (t.pixels == null) return t.gpuId != 0 ? t.gpuId : Rlgl.GetTextureIdDefault();
        Upload(t);
        return t.gpuId;
    }

    private void Upload(Texture t)
    {
        int n = t.width * t.height * 4;
        if (_premul.Length < n) _premul = new byte[n];
        var src = t.pixels!;
        for (int i = 0; i < n; i += 4)
        {
            int a = src[i + 3];
            _premul[i] = (byte)((src[i] * a + 127) / 255);
            _premul[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            _premul[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            _premul[i + 3] = (byte)a;
        }
        Texture2D tex;
        fixed (byte* p = _premul)
        {
            if (t.gpuId != 0 && t.gpuWidth == t.width && t.gpuHeight == t.height)
            {
                tex = new Texture2D { Id = t.gpuId, Width = t.width, Height = t.height, Mipmaps = t.gpuMipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.UpdateTexture(tex, p);
            }
            else
            {
                if (t.gpuId != 0) Rlgl.UnloadTexture(t.gpuId);
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
                if (!_uploaded.Contains(t)) _uploaded.Add(t);
            }
        }
        if (t.mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        t.gpuId = tex.Id;
        t.gpuWidth = t.width;
        t.gpuHeight = t.height;
        t.gpuMipmaps = tex.Mipmaps;
        t.gpuVersion = t.version;
    }

    public bool Screenshot(string path)
    {
        if (!_open || !_hasFrame) return false;
        var img = Raylib.LoadImageFromTexture(_frame.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int n = img.Width * img.Height * 4;
            var bytes = new byte[n];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, n);
            for (int i = 3; i < n; i += 4) bytes[i] = 255;
            Png.Write(path, bytes, img.Width, img.Height);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"screenshot '{path}' failed: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Close()
    {
        if (!_open) return;
        Fonts.Loader = null;
        foreach (var t in _uploaded)
        {
            if (t.gpuId != 0) Rlgl.UnloadTexture(t.gpuId);
            t.gpuId = 0; t.gpuVersion = -1;
        }
        _uploaded.Clear();
        if (_hasFrameTexture) Raylib.UnloadRenderTexture(_frame);
        _hasFrameTexture = _hasFrame = false;
        _rawButtons?.Dispose();
        _rawButtons = null;
        Raylib.CloseWindow();
        _open = false;
    }

    // ---- fonts -------------------------------------------------------------------------------
    FontFace? IFontLoader.LoadFile(string path, int[] codepoints, int baseSize)
    {
        var font = Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        var builtin = Raylib.GetFontDefault();
        // raylib hands back its built-in font when a file cannot be read
        if (font.Texture.Id == 0 || font.Texture.Id == builtin.Texture.Id || font.GlyphCount == 0) return null;
        var face = MakeFace(font, Path.GetFileName(path), extraAdvance: 0);
        Raylib.UnloadFont(font);
        return face;
    }

    FontFace IFontLoader.LoadDefault()
    {
        var font = Raylib.GetFontDefault();
        // the built-in font is drawn with a one-pixel gap per ten of size
        return MakeFace(font, "builtin", extraAdvance: MathF.Max(1f, font.BaseSize / 10f));
    }

    void IFontLoader.Unload(FontFace face)
    {
        var t = face.texture;
        if (t.gpuId != 0 && _open) Rlgl.UnloadTexture(t.gpuId);
        t.gpuId = 0; t.gpuVersion = -1;
        _uploaded.Remove(t);
    }

    private static FontFace MakeFace(Font font, string name, float extraAdvance)
    {
        var img = Raylib.LoadImageFromTexture(font.Texture);
        Texture texture;
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            texture = new Texture(img.Width, img.Height, "font " + name);
            Marshal.Copy((IntPtr)img.Data, texture.pixels!, 0, img.Width * img.Height * 4);
        }
        finally { Raylib.UnloadImage(img); }
        // glyph pixels come white with coverage in alpha; keep them white so tints colour them
        var px = texture.pixels!;
        for (int i = 0; i < px.Length; i += 4) { px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; }

        var face = new FontFace { texture = texture, baseSize = font.BaseSize };
        float tw = texture.width, th = texture.height;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var gi = font.Glyphs[i];
            var r = font.Recs[i];
            var g = new Glyph
            {
                advance = (gi.AdvanceX > 0 ? gi.AdvanceX : r.Width) + extraAdvance,
                offsetX = gi.OffsetX,
                offsetY = gi.OffsetY,
                width = r.Width,
                height = r.Height,
                u0 = r.X / tw, v0 = r.Y / th,
                u1 = (r.X + r.Width) / tw, v1 = (r.Y + r.Height) / th,
            };
            face.glyphs[gi.Value] = g;
        }
        if (face.glyphs.TryGetValue('?', out var q)) { face.fallback = q; face.hasFallback = true; }
        return face;
    }

    private static Key[] MakeKeyList()
    {
        var all = Enum.GetValues<Key>();
        var list = new List<Key>(all.Length);
        foreach (var k in all) if (k != Key.None) list.Add(k);
        return list.ToArray();
    }
}
