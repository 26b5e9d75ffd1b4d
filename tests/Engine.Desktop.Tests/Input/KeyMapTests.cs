/*
 * Checks KeyMap, the translation between raylib's key codes and the engine's KeyCode, in both
 * directions. A table of pairs fixes individual keys, one test walks every mapped raylib key to
 * show that the mapping is one to one, and another covers the letter, digit, keypad and function
 * key groups. The last two tests fix the answers for keys without a partner: KeyCode.None one way
 * and KeyboardKey.Null the other.
 */
using Engine.Desktop.Input;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Tests.Input;

public class KeyMapTests
{
    /// <summary>
    /// Each pair is checked in both directions, so a key entered in one direction alone fails. F13
    /// and F15 are given as the numbers 302 and 304, which continue raylib's function keys after
    /// F12 at 301.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Kp0, KeyCode.Keypad0)]
    [InlineData(KeyboardKey.Kp9, KeyCode.Keypad9)]
    [InlineData(KeyboardKey.KpDecimal, KeyCode.KeypadPeriod)]
    [InlineData(KeyboardKey.KpSubtract, KeyCode.KeypadMinus)]
    [InlineData(KeyboardKey.KpAdd, KeyCode.KeypadPlus)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.KeypadEnter)]
    [InlineData(KeyboardKey.KpEqual, KeyCode.KeypadEquals)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Down, KeyCode.DownArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.Right, KeyCode.RightArrow)]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData((KeyboardKey)302, KeyCode.F13)]
    [InlineData((KeyboardKey)304, KeyCode.F15)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Tab, KeyCode.Tab)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    [InlineData(KeyboardKey.Delete, KeyCode.Delete)]
    [InlineData(KeyboardKey.Insert, KeyCode.Insert)]
    [InlineData(KeyboardKey.Home, KeyCode.Home)]
    [InlineData(KeyboardKey.End, KeyCode.End)]
    [InlineData(KeyboardKey.PageUp, KeyCode.PageUp)]
    [InlineData(KeyboardKey.PageDown, KeyCode.PageDown)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.RightShift, KeyCode.RightShift)]
    [InlineData(KeyboardKey.LeftControl, KeyCode.LeftControl)]
    [InlineData(KeyboardKey.RightControl, KeyCode.RightControl)]
    [InlineData(KeyboardKey.LeftAlt, KeyCode.LeftAlt)]
    [InlineData(KeyboardKey.RightAlt, KeyCode.RightAlt)]
    [InlineData(KeyboardKey.Apostrophe, KeyCode.Quote)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(KeyboardKey.Equal, KeyCode.Equals)]
    [InlineData(KeyboardKey.Minus, KeyCode.Minus)]
    [InlineData(KeyboardKey.Comma, KeyCode.Comma)]
    [InlineData(KeyboardKey.Period, KeyCode.Period)]
    [InlineData(KeyboardKey.Slash, KeyCode.Slash)]
    [InlineData(KeyboardKey.Semicolon, KeyCode.Semicolon)]
    [InlineData(KeyboardKey.LeftBracket, KeyCode.LeftBracket)]
    [InlineData(KeyboardKey.RightBracket, KeyCode.RightBracket)]
    [InlineData(KeyboardKey.Backslash, KeyCode.Backslash)]
    [InlineData(KeyboardKey.PrintScreen, KeyCode.Print)]
    [InlineData(KeyboardKey.Pause, KeyCode.Pause)]
    public void Maps_both_ways(KeyboardKey raylib, KeyCode engine)
    {
        Assert.Equal(engine, KeyMap.ToEngine(raylib));
        Assert.Equal(raylib, KeyMap.ToRaylib(engine));
    }

    /// <summary>
    /// Two raylib keys sharing one engine code would leave the way back with a single answer for
    /// both, so one of them could not return to itself.
    /// </summary>
    [Fact]
    public void Every_mapped_key_has_its_own_engine_code_and_returns_to_itself()
    {
        var seen = new HashSet<KeyCode>();
        foreach (int raylib in KeyMap.MappedRaylibKeys)
        {
            KeyCode engine = KeyMap.ToEngine(raylib);
            Assert.NotEqual(KeyCode.None, engine);
            // Add returns false for a code already in the set, so the message names the engine
            // code that came up a second time.
            Assert.True(seen.Add(engine), $"{engine} is mapped twice");
            Assert.Equal(raylib, (int)KeyMap.ToRaylib(engine));
        }
    }

    [Fact]
    public void Every_key_of_the_engine_keyboard_groups_is_reachable()
    {
        // Adding to an enum value relies on each group having consecutive values: KeyCode.A + 25
        // has to be Z, and F1 + 14 has to be F15. The groups make 26 + 10 + 10 + 15 = 61 keys.
        IEnumerable<KeyCode> expected = Enumerable.Range(0, 26).Select(i => KeyCode.A + i)
            .Concat(Enumerable.Range(0, 10).Select(i => KeyCode.Alpha0 + i))
            .Concat(Enumerable.Range(0, 10).Select(i => KeyCode.Keypad0 + i))
            .Concat(Enumerable.Range(0, 15).Select(i => KeyCode.F1 + i));
        foreach (KeyCode key in expected)
        {
            // Null is KeyMap's answer for an engine code without a raylib key, so anything else
            // means the key can be reached.
            Assert.NotEqual(KeyboardKey.Null, KeyMap.ToRaylib(key));
        }
    }

    /// <summary>
    /// Takes plain numbers, including one far beyond the keyboard's codes, 9999. An unknown key has
    /// to give None and not throw, since the poller hands on whatever raylib queues.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(161)] // the first non-US key
    [InlineData(4)] // Android's back button
    [InlineData(9999)]
    public void Keys_without_an_engine_code_map_to_none(int raylib) =>
        Assert.Equal(KeyCode.None, KeyMap.ToEngine(raylib));

    /// <summary>
    /// KeyCode also holds mouse and joystick buttons, which are not keyboard keys. Asking for their
    /// raylib key gives Null, as does None itself.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.JoystickButton0)]
    [InlineData(KeyCode.None)]
    public void Engine_codes_without_a_keyboard_key_map_to_null(KeyCode key) =>
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(key));
}
