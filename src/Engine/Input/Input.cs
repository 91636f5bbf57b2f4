using System.Numerics;

namespace Threematch.Engine;

/// <summary>Keys, with the values the window backend reports.</summary>
public enum Key
{
    None = 0, Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum InputEventKind { Move, ButtonDown, ButtonUp, Wheel, KeyDown, KeyUp }

/// <summary>One raw event from the backend (or from a test).</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int Button = 0, float Wheel = 0, Key Key = Key.None);

/// <summary>A pointer button event as the stage editor reads it.</summary>
public readonly record struct PointerEvent(int Button, bool Down, int ClickCount, Vector2 Position);

/// <summary>
/// Mouse as a finger, keys, wheel. Events queued by the backend (or a test) are dispatched at the start
/// of each frame in order: a press goes to the front-most collider, enter reports to colliders entered while
/// held, release goes to the object the press began on, click when press and release hit the same object.
/// Escape is the back key.
/// </summary>
public static class Input
{
    private static readonly Queue<InputEvent> Pending = new();
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> DownThisFrame = new();
    private static readonly HashSet<Key> UpThisFrame = new();
    private static readonly bool[] Buttons = new bool[3];
    private static readonly bool[] ButtonsDown = new bool[3];
    private static readonly bool[] ButtonsUp = new bool[3];
    private static GameObject? _pressed, _over;
    private static double _lastClickTime = -10;
    private static int _lastClickButton = -1, _clickCount;
    private static Vector2 _lastClickPos;
    private static bool _clickCancelled;

    /// <summary>Pointer position in window pixels (y down).</summary>
    public static Vector2 mousePosition { get; private set; }
    public static float mouseWheel { get; private set; }
    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackKeyDown => DownThisFrame.Contains(Key.Escape);
    /// <summary>The object the held press began on, if any.</summary>
    public static GameObject? PressedObject => _pressed;

    public static bool GetKey(Key k) => Held.Contains(k);
    public static bool GetKeyDown(Key k) => DownThisFrame.Contains(k);
    public static bool GetKeyUp(Key k) => UpThisFrame.Contains(k);
    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && Buttons[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && ButtonsDown[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && ButtonsUp[b];

    /// <summary>
    /// The held press makes no click when it is released (a scroll view took it over as a drag); its release
    /// still reaches the object it began on.
    /// </summary>
    public static void CancelClick() => _clickCancelled = _pressed != null;

    /// <summary>Queues a raw event for the next frame (backends and tests).</summary>
    public static void Enqueue(InputEvent e) => Pending.Enqueue(e);

    // Test helpers, in window pixels.
    public static void SimulatePress(Vector2 at) { Enqueue(new(InputEventKind.Move, at)); Enqueue(new(InputEventKind.ButtonDown, at)); }
    public static void SimulateMove(Vector2 to) => Enqueue(new(InputEventKind.Move, to));
    public static void SimulateRelease(Vector2 at) { Enqueue(new(InputEventKind.Move, at)); Enqueue(new(InputEventKind.ButtonUp, at)); }
    public static void SimulateClick(Vector2 at) { SimulatePress(at); SimulateRelease(at); }
    public static void SimulateKey(Key k) { Enqueue(new(InputEventKind.KeyDown, default, Key: k)); Enqueue(new(InputEventKind.KeyUp, default, Key: k)); }

    /// <summary>Front-most collider under a window point; set by the renderer.</summary>
    public static Func<Vector2, GameObject?> Picker { get; set; } = _ => null;

    internal static void Reset()
    {
        Pending.Clear(); Held.Clear(); DownThisFrame.Clear(); UpThisFrame.Clear();
        Array.Clear(Buttons); Array.Clear(ButtonsDown); Array.Clear(ButtonsUp);
        _pressed = _over = null; mousePosition = default; mouseWheel = 0; _clickCancelled = false;
        _lastClickTime = -10; _lastClickButton = -1; _clickCount = 0;
        Picker = _ => null;
    }

    /// <summary>Drops what was held, as when the window loses focus.</summary>
    internal static void ReleaseAll()
    {
        Held.Clear(); Array.Clear(Buttons);
        _pressed = _over = null;
    }

    /// <summary>Forgets the events queued so far (they arrived while the game was frozen).</summary>
    internal static void DropPending() => Pending.Clear();

    internal static void Dispatch()
    {
        DownThisFrame.Clear(); UpThisFrame.Clear();
        Array.Clear(ButtonsDown); Array.Clear(ButtonsUp);
        mouseWheel = 0;
        while (Pending.Count > 0)
        {
            var e = Pending.Dequeue();
            switch (e.Kind)
            {
                case InputEventKind.Move:
                    mousePosition = e.Position;
                    if (_pressed != null) CheckEnter();
                    break;
                case InputEventKind.ButtonDown:
                    mousePosition = e.Position;
                    if (e.Button is < 0 or > 2) break;
                    Buttons[e.Button] = true; ButtonsDown[e.Button] = true;
                    PressButton(e.Button);
                    break;
                case InputEventKind.ButtonUp:
                    mousePosition = e.Position;
                    if (e.Button is < 0 or > 2) break;
                    Buttons[e.Button] = false; ButtonsUp[e.Button] = true;
                    ReleaseButton(e.Button);
                    break;
                case InputEventKind.Wheel:
                    mouseWheel += e.Wheel;
                    break;
                case InputEventKind.KeyDown:
                    if (Held.Add(e.Key)) DownThisFrame.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (Held.Remove(e.Key)) UpThisFrame.Add(e.Key);
                    break;
            }
        }
    }

    private static void PressButton(int button)
    {
        var hit = Picker(mousePosition);
        double now = Clock.Current.Realtime;
        bool again = button == _lastClickButton && now - _lastClickTime < 0.35 && Vector2.Distance(_lastClickPos, mousePosition) < 8;
        _clickCount = again ? _clickCount + 1 : 1;
        _lastClickTime = now; _lastClickButton = button; _lastClickPos = mousePosition;
        if (hit != null) Send(hit, Hook.Button, new PointerEvent(button, true, _clickCount, mousePosition));
        if (button != 0) return;
        _pressed = hit;
        _over = hit;
        _clickCancelled = false;
        if (hit != null) Send(hit, Hook.Down);
    }

    private static void ReleaseButton(int button)
    {
        var hit = Picker(mousePosition);
        if (hit != null) Send(hit, Hook.Button, new PointerEvent(button, false, _clickCount, mousePosition));
        if (button != 0) return;
        var pressed = _pressed;
        _pressed = null; _over = null;
        if (pressed == null) return;
        Send(pressed, Hook.Up);
        bool cancelled = _clickCancelled;
        _clickCancelled = false;
        if (hit == pressed && !cancelled) Send(pressed, Hook.Click);
    }

    private static void CheckEnter()
    {
        var hit = Picker(mousePosition);
        if (hit == _over) return;
        _over = hit;
        if (hit != null) Send(hit, Hook.Enter);
    }

    private enum Hook : byte { Down, Enter, Up, Click, Button }

    /// <summary>Calls one pointer hook on every enabled component of the object (by kind: no delegate per event).</summary>
    private static void Send(GameObject target, Hook hook, PointerEvent e = default)
    {
        if (!target.activeInHierarchy) return;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Down: c.OnPointerDown(); break;
                    case Hook.Enter: c.OnPointerEnter(); break;
                    case Hook.Up: c.OnPointerUp(); break;
                    case Hook.Click: c.OnPointerClick(); break;
                    default: c.OnPointerButton(e); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
