/*
 * Translates key numbers both ways through one list of pairs. BuildTable makes the list once, when
 * the type is initialised, and two dictionaries are built from it, one for each direction, so the
 * directions can't disagree. Lookups read only those dictionaries, and a key without a pair gives
 * the none value instead of an exception. A new key needs just one new pair.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>
/// raylib key numbers (GLFW's, which follow US key positions) to the engine's key codes and back.
/// A key with no engine code maps to <see cref="KeyCode.None"/>.
/// </summary>
public static class KeyMap
{
    // raylib's enumeration stops at F12; GLFW numbers F13.. on from 302.
    private const int RaylibF13 = 302;
    private const int RaylibF14 = 303;
    private const int RaylibF15 = 304;

    /// <summary>
    /// Static initialisers run in the order they are written, so this field has to stay above the
    /// two dictionaries and MappedRaylibKeys, which read it. Moved below them, it would still be
    /// null when they are built.
    /// </summary>
    private static readonly (int Raylib, KeyCode Engine)[] Table = BuildTable();
    private static readonly Dictionary<int, KeyCode> ToEngineMap = Table.ToDictionary(p => p.Raylib, p => p.Engine);
    /// <summary>
    /// ToDictionary throws on a repeated key, so an engine code may stand in the table only once,
    /// just as ToEngineMap allows each raylib number only once. A duplicate shows up as a
    /// TypeInitializationException at the first use of the class.
    /// </summary>
    private static readonly Dictionary<KeyCode, int> ToRaylibMap = Table.ToDictionary(p => p.Engine, p => p.Raylib);

    /// <summary>Every raylib key that has an engine code, in table order.</summary>
    public static IReadOnlyList<int> MappedRaylibKeys { get; } = Table.Select(p => p.Raylib).ToArray();

    /// <summary>
    /// Takes a plain number so that keys without a KeyboardKey member, such as 302 for F13, can be
    /// looked up too. Unmapped numbers, negative ones included, give KeyCode.None.
    /// </summary>
    public static KeyCode ToEngine(int raylibKey) =>
        ToEngineMap.TryGetValue(raylibKey, out KeyCode key) ? key : KeyCode.None;

    public static KeyCode ToEngine(KeyboardKey raylibKey) => ToEngine((int)raylibKey);

    /// <summary>The raylib key of an engine code, or <see cref="KeyboardKey.Null"/> when the keyboard has none.</summary>
    public static KeyboardKey ToRaylib(KeyCode key) =>
        ToRaylibMap.TryGetValue(key, out int raylib) ? (KeyboardKey)raylib : KeyboardKey.Null;

    private static (int, KeyCode)[] BuildTable()
    {
        // Keys that follow no common run are paired by hand; letters, digits and F1 to F12 are
        // added by the loops below.
        var table = new List<(int, KeyCode)>
        {
            ((int)KeyboardKey.Space, KeyCode.Space),
            ((int)KeyboardKey.Apostrophe, KeyCode.Quote),
            ((int)KeyboardKey.Comma, KeyCode.Comma),
            ((int)KeyboardKey.Minus, KeyCode.Minus),
            ((int)KeyboardKey.Period, KeyCode.Period),
            ((int)KeyboardKey.Slash, KeyCode.Slash),
            ((int)KeyboardKey.Semicolon, KeyCode.Semicolon),
            ((int)KeyboardKey.Equal, KeyCode.Equals),
            ((int)KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            ((int)KeyboardKey.Backslash, KeyCode.Backslash),
            ((int)KeyboardKey.RightBracket, KeyCode.RightBracket),
            ((int)KeyboardKey.Grave, KeyCode.BackQuote),
            ((int)KeyboardKey.Escape, KeyCode.Escape),
            ((int)KeyboardKey.Enter, KeyCode.Return),
            ((int)KeyboardKey.Tab, KeyCode.Tab),
            ((int)KeyboardKey.Backspace, KeyCode.Backspace),
            ((int)KeyboardKey.Insert, KeyCode.Insert),
            ((int)KeyboardKey.Delete, KeyCode.Delete),
            ((int)KeyboardKey.Right, KeyCode.RightArrow),
            ((int)KeyboardKey.Left, KeyCode.LeftArrow),
            ((int)KeyboardKey.Down, KeyCode.DownArrow),
            ((int)KeyboardKey.Up, KeyCode.UpArrow),
            ((int)KeyboardKey.PageUp, KeyCode.PageUp),
            ((int)KeyboardKey.PageDown, KeyCode.PageDown),
            ((int)KeyboardKey.Home, KeyCode.Home),
            ((int)KeyboardKey.End, KeyCode.End),
            ((int)KeyboardKey.CapsLock, KeyCode.CapsLock),
            ((int)KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            ((int)KeyboardKey.NumLock, KeyCode.Numlock),
            ((int)KeyboardKey.PrintScreen, KeyCode.Print),
            ((int)KeyboardKey.Pause, KeyCode.Pause),
            ((int)KeyboardKey.KpDecimal, KeyCode.KeypadPeriod),
            ((int)KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            ((int)KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            ((int)KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            ((int)KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            ((int)KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            ((int)KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            ((int)KeyboardKey.LeftShift, KeyCode.LeftShift),
            ((int)KeyboardKey.LeftControl, KeyCode.LeftControl),
            ((int)KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            ((int)KeyboardKey.RightShift, KeyCode.RightShift),
            ((int)KeyboardKey.RightControl, KeyCode.RightControl),
            ((int)KeyboardKey.RightAlt, KeyCode.RightAlt),
            ((int)KeyboardKey.KeyboardMenu, KeyCode.Menu),
            (RaylibF13, KeyCode.F13),
            (RaylibF14, KeyCode.F14),
            (RaylibF15, KeyCode.F15),
        };

        // The system key is Command on a Mac and the Windows key elsewhere.
        bool mac = OperatingSystem.IsMacOS();
        // One physical key can have only one engine code here, so the platform decides which. The
        // code not chosen stays out of the table, and ToRaylib gives KeyboardKey.Null for it.
        table.Add(((int)KeyboardKey.LeftSuper, mac ? KeyCode.LeftCommand : KeyCode.LeftWindows));
        table.Add(((int)KeyboardKey.RightSuper, mac ? KeyCode.RightCommand : KeyCode.RightWindows));

        // Relies on A to Z being consecutive in both enumerations: i = 0 pairs A with A, i = 25
        // pairs Z with Z.
        for (int i = 0; i < 26; i++)
        {
            table.Add(((int)KeyboardKey.A + i, KeyCode.A + i));
        }

        // Both digit rows run upwards from zero, so one offset serves them. The pairs alternate,
        // which puts Zero, Kp0, One, Kp1 in that order in MappedRaylibKeys.
        for (int i = 0; i < 10; i++)
        {
            table.Add(((int)KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            table.Add(((int)KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }

        // Stops at i = 11, which is F12, raylib number 301. One step more would reach 302, already
        // added as RaylibF13, and the duplicate would make ToDictionary throw.
        for (int i = 0; i < 12; i++)
        {
            table.Add(((int)KeyboardKey.F1 + i, KeyCode.F1 + i));
        }

        return [.. table];
    }
}
