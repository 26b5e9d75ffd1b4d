using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Desktop.Input;

/// <summary>
/// Turns raylib's input into the engine's raw events. raylib keeps only the state of the latest poll, so a key
/// pressed and released between two polls would vanish; its queue of pressed keys still holds it, and a queued
/// key that is no longer held is reported as pressed and then released. Mouse buttons come from the window
/// system's queue of presses and releases where there is one, each at its own position, so a click whose press and
/// release one poll reads both is a press and then a release; the state raylib holds settles what the queue did not
/// tell. Pad buttons are read as state: the host polls about every millisecond, far shorter than a press.
/// </summary>
internal sealed class InputPoller
{
    private const int MouseButtons = 3;

    private readonly IRawInput raw;
    private readonly HashSet<int> heldKeys = [];
    private readonly List<int> pressedThisPoll = [];
    private Func<Vector2, Vector2> toEngine = p => p;

    // The engine's mouse buttons 0, 1, 2 are left, right, middle, as are raylib's.
    private readonly bool[] heldButtons = new bool[MouseButtons];
    private readonly int backspace = (int)KeyMap.ToRaylib(KeyCode.Backspace);
    private readonly int leftAlt = (int)KeyMap.ToRaylib(KeyCode.LeftAlt);
    private readonly int rightAlt = (int)KeyMap.ToRaylib(KeyCode.RightAlt);
    private readonly int enter = (int)KeyMap.ToRaylib(KeyCode.Return);
    private readonly int keypadEnter = (int)KeyMap.ToRaylib(KeyCode.KeypadEnter);

    // Alt keys held but not yet reported: until another key goes down or the Alt key goes up, it may still turn
    // out to be the window's own Alt+Enter, which the game never sees.
    private readonly HashSet<int> heldBackAlts = [];

    // Keys of an Alt+Enter still held: the window's, so their releases are not reported either.
    private readonly HashSet<int> windowKeys = [];
    private int fullScreenToggles;

    // The engine's pad layout in raylib's gamepad buttons: A, B, X, Y as bottom, right, left and top face, the stick
    // clicks, the shoulders, the triggers, start, select, then the D-pad's left, up, right and down.
    private static readonly int[] PadButtonsInRaylib = [7, 6, 8, 5, 16, 17, 9, 11, 10, 12, 15, 13, 4, 1, 2, 3];

    // raylib looks at this many pads; the first available one is the engine's pad.
    private const int PadsLooked = 4;

    private int pad = -1;
    private string? padName;

    public InputPoller(IRawInput raw)
    {
        this.raw = raw;
    }

    /// <summary>Latched: raylib forgets a close request at its next poll.</summary>
    public bool CloseRequested { get; private set; }

    public bool Focused { get; private set; } = true;

    /// <summary>
    /// Whether Alt+Enter was pressed since the last call (an odd number of times): the window's full-screen
    /// toggle. Clears the count.
    /// </summary>
    public bool TakeFullScreenToggle()
    {
        bool odd = fullScreenToggles % 2 == 1;
        fullScreenToggles = 0;
        return odd;
    }

    public void Poll(InputState input) => Poll(input, null);

    /// <summary>
    /// Reads the window's events. <paramref name="area"/>, asked once the events are read (a resize among them),
    /// gives the game area in window pixels from the top-left and the size of the frame drawn into it; positions are
    /// measured in the area in frame pixels, the engine's from its bottom-left corner, and a position over the bars
    /// falls outside 0 to the size. Without it the area is the whole window.
    /// </summary>
    public void Poll(InputState input, Func<(RectInt Area, int Width, int Height)>? area)
    {
        raw.Poll();
        if (raw.CloseRequested)
        {
            CloseRequested = true;
        }

        Focused = raw.Focused;
        (RectInt game, int width, int height) = area?.Invoke() ?? (new RectInt(0, 0, 1, raw.RenderHeight), 1, raw.RenderHeight);
        input.ScreenHeight = height;

        // The pointer first, so that the presses of this poll carry where they happened.
        toEngine = p =>
        {
            float x = (p.X - game.X) * width / Math.Max(1, game.Width);
            float y = (p.Y - game.Y) * height / Math.Max(1, game.Height);
            return new Vector2(x, height - y);
        };
        Vector2 here = toEngine(raw.MousePosition);
        input.OnMouseMove(here);

        ReadKeyPresses(input);
        ReadCharacters(input);
        ReadKeyReleases(input);
        ReadMouseButtons(input, here);

        // raylib keeps only the last wheel step of a poll; polling every millisecond keeps steps apart.
        input.OnScroll(raw.WheelMove);
        ReadPad(input);
    }

    /// <summary>
    /// The first available pad: its coming and going, its buttons (edges seen per poll, so a press and release
    /// within one frame both reach the frame) and its axes, triggers from released (0) to pressed (1).
    /// </summary>
    private void ReadPad(InputState input)
    {
        int first = -1;
        for (int p = 0; p < PadsLooked; p++)
        {
            if (raw.IsGamepadAvailable(p))
            {
                first = p;
                break;
            }
        }

        string? name = first >= 0 ? raw.GetGamepadName(first) : null;
        if (first != pad || !string.Equals(name, padName, StringComparison.Ordinal))
        {
            if (pad >= 0)
            {
                input.OnPadConnected(null);
            }

            pad = first;
            padName = name;
            if (first >= 0)
            {
                input.OnPadConnected(string.IsNullOrEmpty(name) ? "pad " + first : name);
            }
        }

        if (pad < 0)
        {
            return;
        }

        for (int b = 0; b < PadButtonsInRaylib.Length; b++)
        {
            input.OnPadButton(b, raw.IsGamepadButtonDown(pad, PadButtonsInRaylib[b]));
        }

        for (int a = 0; a < 4; a++)
        {
            input.OnPadAxis(a, raw.GetGamepadAxisMovement(pad, a));
        }

        for (int a = 4; a < 6; a++)
        {
            input.OnPadAxis(a, Math.Max(0f, raw.GetGamepadAxisMovement(pad, a)));
        }
    }

    private void ReadKeyPresses(InputState input)
    {
        pressedThisPoll.Clear();
        for (int key = raw.NextKeyPressed(); key != 0; key = raw.NextKeyPressed())
        {
            KeyCode code = KeyMap.ToEngine(key);
            if (code == KeyCode.None)
            {
                continue;
            }

            if (!heldKeys.Add(key))
            {
                // Pressed again while we thought it held: its release fell between two polls.
                Release(input, key);
                heldKeys.Add(key);
            }

            Press(input, key);
            pressedThisPoll.Add(key);
        }

        // A press that the queue missed (it holds 16) still shows as held.
        foreach (int key in KeyMap.MappedRaylibKeys)
        {
            if (!heldKeys.Contains(key) && raw.IsKeyDown(key))
            {
                heldKeys.Add(key);
                Press(input, key);
            }
        }

        // Backspace repeats while held, as text fields expect.
        if (heldKeys.Contains(backspace) && !pressedThisPoll.Contains(backspace) && raw.IsKeyRepeated(backspace))
        {
            input.OnChar('\b');
        }
    }

    /// <summary>A key went down: held back when it is an Alt key, the window's when it makes Alt+Enter.</summary>
    private void Press(InputState input, int key)
    {
        if (key == leftAlt || key == rightAlt)
        {
            heldBackAlts.Add(key);
            return;
        }

        if ((key == enter || key == keypadEnter) && (heldBackAlts.Count > 0 || windowKeys.Overlaps([leftAlt, rightAlt])))
        {
            fullScreenToggles++;
            windowKeys.Add(key);
            windowKeys.UnionWith(heldBackAlts);
            heldBackAlts.Clear();
            return;
        }

        // Another key with Alt: an Alt combination of the game's, so the Alt key goes down first.
        ReportHeldBackAlts(input);
        Report(input, KeyMap.ToEngine(key));
    }

    /// <summary>A key went up (it is no longer in the held set).</summary>
    private void Release(InputState input, int key)
    {
        heldKeys.Remove(key);
        if (windowKeys.Remove(key))
        {
            return;
        }

        // An Alt key pressed and released alone was the game's after all.
        if (heldBackAlts.Remove(key))
        {
            input.OnKey(KeyMap.ToEngine(key), true);
        }

        input.OnKey(KeyMap.ToEngine(key), false);
    }

    private void ReportHeldBackAlts(InputState input)
    {
        foreach (int alt in heldBackAlts)
        {
            input.OnKey(KeyMap.ToEngine(alt), true);
        }

        heldBackAlts.Clear();
    }

    private static void Report(InputState input, KeyCode code)
    {
        input.OnKey(code, true);

        // Typed text spells these two keys as characters; raylib's character queue has only printable ones.
        if (code == KeyCode.Backspace)
        {
            input.OnChar('\b');
        }
        else if (code is KeyCode.Return or KeyCode.KeypadEnter)
        {
            input.OnChar('\n');
        }
    }

    private void ReadCharacters(InputState input)
    {
        for (int codepoint = raw.NextCharPressed(); codepoint != 0; codepoint = raw.NextCharPressed())
        {
            if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF
                || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
            {
                continue;
            }

            if (codepoint <= 0xFFFF)
            {
                input.OnChar((char)codepoint);
            }
            else
            {
                string pair = char.ConvertFromUtf32(codepoint);
                input.OnChar(pair[0]);
                input.OnChar(pair[1]);
            }
        }
    }

    private void ReadKeyReleases(InputState input)
    {
        if (heldKeys.Count == 0)
        {
            return;
        }

        foreach (int key in heldKeys.ToArray())
        {
            if (!raw.IsKeyDown(key))
            {
                Release(input, key);
            }
        }
    }

    /// <summary>
    /// The queued presses and releases in order, each where it happened (a press of a button already down or a
    /// release of one already up is no edge), then whatever the state still differs by, at the pointer's place.
    /// </summary>
    private void ReadMouseButtons(InputState input, Vector2 here)
    {
        bool moved = false;
        while (raw.NextMouseButtonEvent(out RawButtonEvent e))
        {
            if ((uint)e.Button >= MouseButtons || e.Down == heldButtons[e.Button])
            {
                continue;
            }

            Vector2 at = toEngine(e.Position);
            moved |= at != here;
            input.OnMouseMove(at);
            heldButtons[e.Button] = e.Down;
            input.OnMouseButton(e.Button, e.Down);
        }

        if (moved)
        {
            input.OnMouseMove(here);
        }

        for (int b = 0; b < MouseButtons; b++)
        {
            bool down = raw.IsMouseButtonDown(b);
            if (down != heldButtons[b])
            {
                heldButtons[b] = down;
                input.OnMouseButton(b, down);
            }
        }
    }
}
