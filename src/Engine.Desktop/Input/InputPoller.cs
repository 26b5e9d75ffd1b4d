using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Desktop.Input;

/// <summary>
/// Turns raylib's input into the engine's raw events. raylib keeps only the state of the latest poll, so a key
/// pressed and released between two polls would vanish; its queue of pressed keys still holds it, and a queued
/// key that is no longer held is reported as pressed and then released. Mouse buttons have no queue: the
/// host polls about every millisecond so that a click shorter than that is the only thing that can be lost.
/// </summary>
internal sealed class InputPoller
{
    private const int MouseButtons = 3;

    private readonly IRawInput raw;
    private readonly HashSet<int> heldKeys = [];
    private readonly List<int> pressedThisPoll = [];

    // The engine's mouse buttons 0, 1, 2 are left, right, middle, as are raylib's.
    private readonly bool[] heldButtons = new bool[MouseButtons];
    private readonly int backspace = (int)KeyMap.ToRaylib(KeyCode.Backspace);

    public InputPoller(IRawInput raw)
    {
        this.raw = raw;
    }

    /// <summary>Latched: raylib forgets a close request at its next poll.</summary>
    public bool CloseRequested { get; private set; }

    public bool Focused { get; private set; } = true;

    public void Poll(InputState input) => Poll(input, null);

    /// <summary>
    /// Reads the window's events. <paramref name="area"/>, asked once the events are read (a resize among them),
    /// gives the game area in window pixels from the top-left; positions are measured in it, the engine's from its
    /// bottom-left corner, and a position over the bars falls outside it. Without it the area is the whole window.
    /// </summary>
    public void Poll(InputState input, Func<RectInt>? area)
    {
        raw.Poll();
        if (raw.CloseRequested)
        {
            CloseRequested = true;
        }

        Focused = raw.Focused;
        RectInt game = area?.Invoke() ?? new RectInt(0, 0, 0, raw.RenderHeight);
        input.ScreenHeight = game.Height;

        // The pointer first, so that the presses of this poll carry where they happened.
        Vector2 p = raw.MousePosition;
        input.OnMouseMove(new Vector2(p.X - game.X, game.Height - (p.Y - game.Y)));

        ReadKeyPresses(input);
        ReadCharacters(input);
        ReadKeyReleases(input);
        ReadMouseButtons(input);

        // raylib keeps only the last wheel step of a poll; polling every millisecond keeps steps apart.
        input.OnScroll(raw.WheelMove);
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
                input.OnKey(code, false);
            }

            Press(input, code);
            pressedThisPoll.Add(key);
        }

        // A press that the queue missed (it holds 16) still shows as held.
        foreach (int key in KeyMap.MappedRaylibKeys)
        {
            if (!heldKeys.Contains(key) && raw.IsKeyDown(key))
            {
                heldKeys.Add(key);
                Press(input, KeyMap.ToEngine(key));
            }
        }

        // Backspace repeats while held, as text fields expect.
        if (heldKeys.Contains(backspace) && !pressedThisPoll.Contains(backspace) && raw.IsKeyRepeated(backspace))
        {
            input.OnChar('\b');
        }
    }

    private static void Press(InputState input, KeyCode code)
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
                heldKeys.Remove(key);
                input.OnKey(KeyMap.ToEngine(key), false);
            }
        }
    }

    private void ReadMouseButtons(InputState input)
    {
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
