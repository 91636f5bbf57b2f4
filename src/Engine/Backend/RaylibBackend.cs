using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Threematch.Engine;

/// <summary>
/// A resizable Raylib window: the 9:16 design letterboxed with black bars, input polled into the event queue,
/// the draw list of <see cref="Renderer"/> drawn with premultiplied alpha straight into the window, batched by
/// texture. A screenshot draws the last frame's list once more into the back buffer and reads it there.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IFontLoader
{
    public const string NoDisplayError = "cannot open a window: no display (set DISPLAY or use --headless, e.g. under xvfb-run)";

    private static readonly Key[] PolledKeys = MakeKeyList();

    private bool _open, _hadFocus, _hasFrame;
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

    /// <summary>
    /// Open the window unmapped, to be shown by <see cref="Show"/>: start-up opens it beside its checks, and a
    /// window that a refusal closes again is never seen.
    /// </summary>
    public bool StartHidden { get; set; }

    /// <summary>Maps a window opened with <see cref="StartHidden"/> (and gives it the focus, as a new window gets).</summary>
    public void Show()
    {
        if (_open && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public bool Open(string title, int width, int height, out string error)
    {
        error = "";
        if (_open) return true;
        // raylib (GLFW) crashes the process when there is no display, so ask X first; the asking connection
        // stays open until the window is, so a server that resets when its last client leaves cannot reset
        // between the question and the window
        using var probe = DisplayProbe.Connect();
        if (!probe.Available) { error = NoDisplayError; return false; }
        // the one line below says why a window did not open; raylib's own lines would only repeat it
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(StartHidden ? ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), title);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady())
        {
            error = "cannot open a window: the window system refused it";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(90, 160);
        _fps = FrameCap;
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

    /// <summary>
    /// Loads the window's native libraries (raylib, the GL dispatch and Mesa's GLX, and without a GPU Mesa's
    /// software driver) on a thread of its own, so opening the window later finds them in memory instead of
    /// loading and relocating them then. Opens nothing: a library that is missing is simply not loaded here.
    /// </summary>
    public static void PreloadLibraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        var thread = new Thread(() =>
        {
            NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _);
            foreach (var name in new[] { "libGL.so.1", "libGLX_mesa.so.0" }) NativeLibrary.TryLoad(name, out _);
            // no render node: Mesa draws in software (Xvfb, a machine without a GPU)
            if (Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any()) return;
            foreach (var dir in SoftwareDriverFolders)
                if (File.Exists(Path.Combine(dir, "swrast_dri.so")) && NativeLibrary.TryLoad(Path.Combine(dir, "swrast_dri.so"), out _)) return;
        }) { IsBackground = true, Name = "window libraries" };
        thread.Start();
    }

    private static readonly string[] SoftwareDriverFolders =
    {
        $"/usr/lib/{RuntimeInformation.ProcessArchitecture switch { Architecture.Arm64 => "aarch64", _ => "x86_64" }}-linux-gnu/dri",
        "/usr/lib64/dri", "/usr/lib/dri",
    };

    /// <summary>True when a window can be opened: a Wayland display, or an X display that accepts a connection.</summary>
    public static bool DisplayAvailable()
    {
        using var probe = DisplayProbe.Connect();
        return probe.Available;
    }

    /// <summary>A connection to the X display (none needed off Linux or under Wayland), closed when disposed.</summary>
    private readonly struct DisplayProbe : IDisposable
    {
        private readonly IntPtr _display, _close;
        public bool Available { get; }

        private DisplayProbe(bool available, IntPtr display, IntPtr close)
        {
            Available = available; _display = display; _close = close;
        }

        public static DisplayProbe Connect()
        {
            if (!OperatingSystem.IsLinux()) return new(true, IntPtr.Zero, IntPtr.Zero);
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return new(true, IntPtr.Zero, IntPtr.Zero);
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return default;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return default;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return default;
            // an X server that resets when its last client leaves drops every connection made while it resets,
            // and the window library crashes on such a dead connection: wait until one round trip is answered
            if (!ServerSettled()) return default;
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            DropSettledConnection();
            return display == IntPtr.Zero ? default : new(true, display, close);
        }

        /// <summary>
        /// Whether the X server answers a round trip on a fresh connection, tried for a few seconds: a server
        /// starting up or resetting refuses or drops connections for a moment. The connection is closed again only
        /// after the probe's own one is open, so the server cannot reset between the two.
        /// </summary>
        private static bool ServerSettled()
        {
            if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb)) return true; // Xlib alone decides
            if (!NativeLibrary.TryGetExport(xcb, "xcb_connect", out var connect)
                || !NativeLibrary.TryGetExport(xcb, "xcb_connection_has_error", out var hasError)
                || !NativeLibrary.TryGetExport(xcb, "xcb_get_input_focus", out var ask)
                || !NativeLibrary.TryGetExport(xcb, "xcb_get_input_focus_reply", out var answer)
                || !NativeLibrary.TryGetExport(xcb, "xcb_disconnect", out var disconnect))
                return true;
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var c = ((delegate* unmanaged<IntPtr, int*, IntPtr>)connect)(IntPtr.Zero, null);
                bool answered = false;
                if (c != IntPtr.Zero && ((delegate* unmanaged<IntPtr, int>)hasError)(c) == 0)
                {
                    uint cookie = ((delegate* unmanaged<IntPtr, uint>)ask)(c);
                    var reply = ((delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr>)answer)(c, cookie, IntPtr.Zero);
                    answered = reply != IntPtr.Zero;
                    if (answered) NativeMemory.Free((void*)reply);
                }
                if (answered)
                {
                    // keep it until Xlib's own is up, so the server never sees zero clients in between
                    _settledConnection = c;
                    _disconnect = disconnect;
                    return true;
                }
                if (c != IntPtr.Zero) ((delegate* unmanaged<IntPtr, void>)disconnect)(c);
                if (clock.ElapsedMilliseconds > SettleMs) return false;
                Thread.Sleep(50);
            }
        }

        private const int SettleMs = 3000;
        [ThreadStatic] private static IntPtr _settledConnection;
        [ThreadStatic] private static IntPtr _disconnect;

        private static void DropSettledConnection()
        {
            if (_settledConnection == IntPtr.Zero) return;
            ((delegate* unmanaged<IntPtr, void>)_disconnect)(_settledConnection);
            _settledConnection = IntPtr.Zero;
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)_close)(_display);
        }
    }

    // zero or less runs uncapped, as raylib's 0 does (benchmarks)
    private static int FrameCap => Math.Max(0, Application.targetFrameRate);

    public bool Poll()
    {
        Renderer.EnsureFresh();
        if (!_open) return false;
        int fps = FrameCap;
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
        UploadTextures();
        // straight into the window: the letterbox is the scissor of the viewport over a black clear
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        DrawList();
        Raylib.EndDrawing();
        _hasFrame = true;
    }

    /// <summary>
    /// Uploads what the frame's quads need before drawing starts, so no upload falls inside a batch. Sprites
    /// painted for pages the frame does not draw go up too, so none piles up, but one step a frame (a page's
    /// patches, or a page's smaller levels) and none in the window's first frame: the logo shows as soon as its
    /// own page is in, and no frame behind it carries every page at once.
    /// </summary>
    private void UploadTextures()
    {
        if (_hasFrame) UploadOnePage();
        // a face loaded behind the logo goes up at once, not in the frame that first shows its text
        if (_fontsUp != Fonts.Generation)
        {
            _fontsUp = Fonts.Generation;
            foreach (var t in Fonts.LoadedPages()) if (t.pixels != null) TextureId(t);
        }
        var quads = Renderer.Quads;
        Texture? last = null;
        for (int i = 0; i < quads.Length; i++)
        {
            var t = quads[i].texture;
            if (t == null || ReferenceEquals(t, last)) continue;
            last = t;
            TextureId(t);
        }
    }

    /// <summary>The first page with patches waiting goes up, else the first whose smaller levels are due.</summary>
    private void UploadOnePage()
    {
        for (int i = 0; i < Atlas.PageCount; i++)
        {
            var page = Atlas.GetPage(i);
            if (page.patches == null) continue;
            ApplyPatches(page);
            return;
        }
        for (int i = 0; i < Atlas.PageCount; i++)
            if (RefreshMipmaps(Atlas.GetPage(i))) return;
    }

    /// <summary>
    /// The frame's quads with premultiplied alpha, batched: one begin for the whole list, a texture change only
    /// where the texture changes, a flush only where the clip changes.
    /// </summary>
    private void DrawList()
    {
        Rlgl.DisableBackfaceCulling(); // negative scales flip the winding
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var quads = Renderer.Quads;
        int clip = int.MinValue;
        uint bound = 0;
        Texture? lastTexture = null;
        bool begun = false;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.clip != clip)
            {
                if (begun) { Rlgl.End(); begun = false; }
                clip = q.clip;
                var r = clip >= 0 ? Renderer.GetClip(clip) : Renderer.Viewport;
                if (r.IsEmpty) r = new PixelRect(0, 0, 0, 0);
                Raylib.BeginScissorMode(r.x, r.y, Math.Max(0, r.width), Math.Max(0, r.height)); // flushes
                // the flush unbinds: the next quad binds its texture again, even the one drawn just before
                bound = 0;
                lastTexture = null;
            }
            uint tex;
            if (q.texture == null) tex = DefaultTexture;
            else if (ReferenceEquals(q.texture, lastTexture)) tex = bound;
            else tex = DrawnId(q.texture);
            lastTexture = q.texture;
            if (tex != bound)
            {
                Rlgl.SetTexture(tex);
                bound = tex;
            }
            if (!begun) { Rlgl.Begin(DrawMode.Quads); begun = true; }
            // a full batch is drawn and a new one begun with the same texture
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(q.p0, q.uv0, q.top);
            Vertex(q.p3, q.uv3, q.bottom);
            Vertex(q.p2, q.uv2, q.bottom);
            Vertex(q.p1, q.uv1, q.top);
        }
        if (begun) Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (clip != int.MinValue) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    private int _fontsUp = -1;
    private uint _defaultTexture;
    private uint DefaultTexture => _defaultTexture != 0 ? _defaultTexture : _defaultTexture = Rlgl.GetTextureIdDefault();

    private static void Vertex(Vector2 p, Vector2 uv, Engine.Color c)
    {
        // premultiplied: the blend adds colour scaled by alpha itself
        float a = Math.Clamp(c.a, 0f, 1f);
        Rlgl.Color4ub(B(c.r * a), B(c.g * a), B(c.b * a), B(a));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// The id of a texture the frame's uploads have put up: sprites painted for its page since then are not drawn
    /// this frame (a sprite about to be drawn was waited for before the uploads), so they wait for the next one
    /// instead of making the page's smaller levels again in the middle of drawing.
    /// </summary>
    private uint DrawnId(Texture t) => t.gpuId != 0 && t.gpuVersion == t.version ? t.gpuId : TextureId(t);

    private uint TextureId(Texture t)
    {
        // the window's first frame takes only the patches it draws: the time it takes is not game time (the
        // logo's clock starts with it), while the next frames' uploads fall inside the logo's own second
        if (t.patches != null) ApplyPatches(t, onlyDrawn: !_hasFrame);
        // about to be drawn: its smaller levels must hold what was patched in
        if (t.mipsStale) RefreshMipmaps(t, evenWhilePainting: true);
        if (t.gpuId != 0 && t.gpuVersion == t.version) return t.gpuId;
        if (t.pixels == null) return t.gpuId != 0 ? t.gpuId : DefaultTexture;
        Upload(t);
        return t.gpuId;
    }

    private static PixelFormat FormatOf(Texture t) => t.grayAlpha ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;

    private void Upload(Texture t)
    {
        if (t.coverage) { UploadCoverage(t); return; }
        var src = t.pixels!;
        int n = t.width * t.height * t.BytesPerPixel;
        // pixels let go after the upload are premultiplied where they are; kept ones through a buffer
        bool release = !t.keepPixels && t.writers == 0;
        var premul = release ? src : PremultiplyBuffer(n);
        Premultiply(src, premul, n, t.grayAlpha);
        var format = FormatOf(t);
        Texture2D tex;
        fixed (byte* p = premul)
        {
            if (t.gpuId != 0 && t.gpuWidth == t.width && t.gpuHeight == t.height)
            {
                tex = new Texture2D { Id = t.gpuId, Width = t.width, Height = t.height, Mipmaps = t.gpuMipmaps, Format = format };
                Raylib.UpdateTexture(tex, p);
            }
            else
            {
                if (t.gpuId != 0) Rlgl.UnloadTexture(t.gpuId);
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = format };
                tex = Raylib.LoadTextureFromImage(img);
                if (!_uploaded.Contains(t)) _uploaded.Add(t);
            }
        }
        Sampling(t, ref tex);
        t.gpuVersion = t.version;
        ReleasePremultiplyBuffer();
        if (release)
        {
            t.pixels = null;
            t.released = true;
        }
    }

    /// <summary>A glyph page: one byte a pixel on the GPU where the driver can read it so, else grey and alpha.</summary>
    private void UploadCoverage(Texture t)
    {
        var src = t.pixels!;
        if (t.gpuId != 0) Rlgl.UnloadTexture(t.gpuId);
        uint id;
        fixed (byte* p = src) id = GlDirect.Coverage(t.width, t.height, p);
        Texture2D tex;
        if (id != 0) tex = new Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        else
        {
            // premultiplied white: grey and alpha both the coverage
            var ga = new byte[src.Length * 2];
            for (int i = 0; i < src.Length; i++) ga[2 * i] = ga[2 * i + 1] = src[i];
            fixed (byte* p = ga)
                tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }
        if (!_uploaded.Contains(t)) _uploaded.Add(t);
        Sampling(t, ref tex);
        t.gpuVersion = t.version;
        if (!t.keepPixels && t.writers == 0)
        {
            t.pixels = null;
            t.released = true;
        }
    }

    private static void Sampling(Texture t, ref Texture2D tex, bool levelsMade = false)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        if (t.mipmaps)
        {
            // a page made with room for its smaller levels has them made once its patches are in
            if (!levelsMade) Raylib.GenTextureMipmaps(ref tex);
            // one level, bilinear: as smooth as blending two levels where art is drawn small, at the cost of one
            Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
            t.mipsStale = false;
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        t.gpuId = tex.Id;
        t.gpuWidth = t.width;
        t.gpuHeight = t.height;
        t.gpuMipmaps = tex.Mipmaps;
    }

    /// <summary>
    /// Copies rectangles onto a texture that holds no pixels on the CPU (atlas pages, and pages whose pixels
    /// were let go), making it on the GPU first when it is not there yet.
    /// </summary>
    private void ApplyPatches(Texture t, bool onlyDrawn = false)
    {
        List<(int x, int y, int w, int h, nint px)> list;
        lock (t)
        {
            list = t.patches!;
            t.patches = null;
            if (onlyDrawn) list = KeepUndrawn(t, list);
        }
        if (t.gpuId == 0)
        {
            if (t.pixels != null) Upload(t);
            else
            {
                // an empty page: only the patched rectangles are ever sampled; a mipmapped one gets the room for
                // its smaller levels at once (they are made once the patches are in)
                uint id = t.mipmaps && t.BytesPerPixel == 4 ? GlDirect.EmptyMipmappedRgba(t.width, t.height) : 0;
                var tex = new Texture2D
                {
                    Id = id != 0 ? id : Rlgl.LoadTexture(null, t.width, t.height, FormatOf(t), 1),
                    Width = t.width, Height = t.height, Mipmaps = id != 0 ? GlDirect.FullChain(t.width, t.height) : 1, Format = FormatOf(t),
                };
                Sampling(t, ref tex, levelsMade: id != 0);
                t.gpuVersion = t.version;
                if (!_uploaded.Contains(t)) _uploaded.Add(t);
            }
        }
        var gpu = new Texture2D { Id = t.gpuId, Width = t.gpuWidth, Height = t.gpuHeight, Mipmaps = t.gpuMipmaps, Format = FormatOf(t) };
        bool levelsIn = t.mipmaps && t.gpuMipmaps > 1 && t.BytesPerPixel == 4;
        foreach (var (x, y, w, h, px) in list)
        {
            Raylib.UpdateTextureRec(gpu, new Rectangle(x, y, w, h), (void*)px);
            // each patch brings its own smaller levels; where it cannot, the driver makes the page's again once
            // the patches stop coming, not after every one
            if (levelsIn) levelsIn = GlDirect.PatchLevels(t.gpuId, t.gpuMipmaps, t.gpuWidth, t.gpuHeight, x, y, w, h, (uint*)px);
            NativeMemory.Free((void*)px);
            Atlas.PatchTaken(w * h * 4L);
        }
        if (t.mipmaps && !levelsIn) t.mipsStale = true;
    }

    /// <summary>
    /// Of a texture's patches, the ones under none of the frame's quads on it go back to wait (in their order,
    /// before any painted meanwhile); the rest are returned.
    /// </summary>
    private static List<(int x, int y, int w, int h, nint px)> KeepUndrawn(Texture t, List<(int x, int y, int w, int h, nint px)> list)
    {
        var drawn = new List<(int x, int y, int w, int h, nint px)>();
        var later = new List<(int x, int y, int w, int h, nint px)>();
        var quads = Renderer.Quads;
        foreach (var patch in list)
        {
            bool under = false;
            for (int i = 0; i < quads.Length && !under; i++)
            {
                ref readonly var q = ref quads[i];
                if (!ReferenceEquals(q.texture, t)) continue;
                float u0 = MathF.Min(MathF.Min(q.uv0.X, q.uv1.X), MathF.Min(q.uv2.X, q.uv3.X)) * t.width;
                float u1 = MathF.Max(MathF.Max(q.uv0.X, q.uv1.X), MathF.Max(q.uv2.X, q.uv3.X)) * t.width;
                float v0 = MathF.Min(MathF.Min(q.uv0.Y, q.uv1.Y), MathF.Min(q.uv2.Y, q.uv3.Y)) * t.height;
                float v1 = MathF.Max(MathF.Max(q.uv0.Y, q.uv1.Y), MathF.Max(q.uv2.Y, q.uv3.Y)) * t.height;
                under = u0 < patch.x + patch.w && u1 > patch.x && v0 < patch.y + patch.h && v1 > patch.y;
            }
            (under ? drawn : later).Add(patch);
        }
        if (later.Count > 0) t.patches = later;
        return drawn;
    }

    /// <summary>
    /// Makes the smaller levels of a patched page again: at once for a page about to be drawn, else once no
    /// sprite is being painted any more (not after every patch). True when it made them.
    /// </summary>
    private static bool RefreshMipmaps(Texture t, bool evenWhilePainting = false)
    {
        if (!t.mipsStale || t.gpuId == 0 || (Atlas.IsPaintingInBackground && !evenWhilePainting)) return false;
        var gpu = new Texture2D { Id = t.gpuId, Width = t.gpuWidth, Height = t.gpuHeight, Mipmaps = t.gpuMipmaps, Format = FormatOf(t) };
        Raylib.GenTextureMipmaps(ref gpu);
        t.gpuMipmaps = gpu.Mipmaps;
        t.mipsStale = false;
        return true;
    }

    // one buffer for the uploads of a frame; let go at once when it is a page's size
    private byte[] PremultiplyBuffer(int n)
    {
        if (_premul.Length < n) _premul = new byte[n];
        return _premul;
    }

    private void ReleasePremultiplyBuffer()
    {
        if (_premul.Length > 1 << 20) _premul = Array.Empty<byte>();
    }

    private static void Premultiply(byte[] src, byte[] dst, int n, bool grayAlpha)
    {
        if (grayAlpha) PremultiplyGrayAlpha(src, dst, n);
        else PremultiplyRgba(src, dst, n);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void PremultiplyGrayAlpha(byte[] src, byte[] dst, int n)
    {
        for (int i = 0; i < n; i += 2)
        {
            int a = src[i + 1];
            int l = src[i] * a + 128;
            dst[i] = (byte)((l + (l >> 8)) >> 8);
            dst[i + 1] = (byte)a;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void PremultiplyRgba(byte[] src, byte[] dst, int n)
    {
        fixed (byte* sp = src, dp = dst)
        {
            uint* s = (uint*)sp, d = (uint*)dp;
            for (int i = 0, count = n / 4; i < count; i++) d[i] = Atlas.Premultiplied(s[i]);
        }
    }

    public bool Screenshot(string path)
    {
        if (!_open || !_hasFrame) return false;
        // the back buffer is undefined once shown: draw the last frame's list into it again, and read it unshown
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        UploadTextures();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        DrawList();
        byte* data = Rlgl.ReadScreenPixels(w, h); // flipped to top row first, alpha opaque
        try
        {
            int n = w * h * 4;
            var bytes = new byte[n];
            Marshal.Copy((IntPtr)data, bytes, 0, n);
            Png.Write(path, bytes, w, h);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"screenshot '{path}' failed: {e.Message}");
            return false;
        }
        finally { Raylib.MemFree(data); }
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
        for (int i = 0; i < Atlas.PageCount; i++) Atlas.GetPage(i).DropPatches();
        _hasFrame = false;
        _defaultTexture = 0;
        _rawButtons?.Dispose();
        _rawButtons = null;
        Raylib.CloseWindow();
        _open = false;
    }

    // ---- fonts -------------------------------------------------------------------------------
    /// <summary>
    /// Rasterises the glyphs and packs them on the CPU alone (no GL call), so it may run off the main thread;
    /// the page is uploaded when first drawn. The same glyphs, packing and padding as raylib's own font loader.
    /// </summary>
    FontFace? IFontLoader.LoadFile(string path, int[] codepoints, int baseSize)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (file.Length == 0 || codepoints.Length == 0) return null;
        const int GlyphPadding = 4;
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(f, file.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        try
        {
            if (atlas.Data == null || recs == null) return null;
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            // coverage alone, a quarter of RGBA: white glyphs (so tints colour them); only as tall as the rows the
            // glyphs fill (the packer sizes its square page for the worst case)
            int used = 1;
            for (int i = 0; i < codepoints.Length; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
            used = Math.Min(atlas.Height, (used + 3) / 4 * 4);
            var texture = new Texture(atlas.Width, used, "font " + Path.GetFileName(path), coverage: true) { keepPixels = false };
            var px = texture.pixels!;
            byte* ga = (byte*)atlas.Data;
            for (int i = 0, n = atlas.Width * used; i < n; i++) px[i] = ga[2 * i + 1];
            return BuildFace(texture, baseSize, glyphs, recs, codepoints.Length, extraAdvance: 0);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    FontFace IFontLoader.LoadDefault()
    {
        var font = Raylib.GetFontDefault();
        var img = Raylib.LoadImageFromTexture(font.Texture);
        Texture texture;
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            texture = new Texture(img.Width, img.Height, "font builtin") { keepPixels = false };
            Marshal.Copy((IntPtr)img.Data, texture.pixels!, 0, img.Width * img.Height * 4);
        }
        finally { Raylib.UnloadImage(img); }
        var px = texture.pixels!;
        for (int i = 0; i < px.Length; i += 4) { px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; }
        // the built-in font is drawn with a one-pixel gap per ten of size
        return BuildFace(texture, font.BaseSize, font.Glyphs, font.Recs, font.GlyphCount, extraAdvance: MathF.Max(1f, font.BaseSize / 10f));
    }

    void IFontLoader.Unload(FontFace face)
    {
        var t = face.texture;
        if (t.gpuId != 0 && _open) Rlgl.UnloadTexture(t.gpuId);
        t.gpuId = 0; t.gpuVersion = -1;
        _uploaded.Remove(t);
    }

    private static FontFace BuildFace(Texture texture, int baseSize, GlyphInfo* glyphs, Rectangle* recs, int count, float extraAdvance)
    {
        var face = new FontFace { texture = texture, baseSize = baseSize };
        float tw = texture.width, th = texture.height;
        for (int i = 0; i < count; i++)
        {
            var gi = glyphs[i];
            var r = recs[i];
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
