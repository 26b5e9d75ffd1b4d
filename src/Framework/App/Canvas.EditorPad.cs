using DuvizUrurary.Util;
using Engine.Input;

namespace DuvizUrurary.App;

public partial class Canvas
{
    /// <summary>
    /// The developer build's pad that stands in for keys: which engine pad button plays each key, read from
    /// "engine_joystick.ini" in the user's local application-data folder ("Up=3" lines, buttons counted from 1).
    /// </summary>
    public sealed class EditorPad
    {
        public const string FileName = "engine_joystick.ini";

        private static readonly string[] FieldNames =
        [
            "Up", "Right", "Down", "Left", "A", "B", "L", "R",
            "Num0", "Num1", "Num2", "Num3", "Num4", "Num5", "Num6", "Num7", "Num8", "Num9", "Mode",
        ];

        private readonly Dictionary<string, string> buttons_ = new(StringComparer.Ordinal);

        public string Up => Field("Up");

        public string Right => Field("Right");

        public string Down => Field("Down");

        public string Left => Field("Left");

        public string A => Field("A");

        public string B => Field("B");

        public string L => Field("L");

        public string R => Field("R");

        public string Mode => Field("Mode");

        /// <summary>The pad of the user's file; an empty one outside a developer build or without a readable file.</summary>
        internal static EditorPad Load()
        {
            if (!Config.ENGINE_EDITOR)
            {
                return new EditorPad();
            }
            string path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FileName);
            try
            {
                return File.Exists(path) ? Parse(File.ReadAllText(path)) : new EditorPad();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info("the editor pad file " + path + " could not be read: " + e.Message);
                return new EditorPad();
            }
        }

        /// <summary>
        /// Lines "name=value", both sides trimmed; a number n is kept as n - 1 (0 skips the line), any other value as
        /// written; lines without a value or with an unknown name are skipped.
        /// </summary>
        internal static EditorPad Parse(string text)
        {
            var pad = new EditorPad();
            foreach (string line in text.Split('\n'))
            {
                string[] parts = line.Split('=');
                if (parts.Length < 2)
                {
                    continue;
                }
                string name = parts[0].Trim();
                string value = parts[1].Trim();
                if (value.Length == 0 || Array.IndexOf(FieldNames, name) < 0)
                {
                    continue;
                }
                if (int.TryParse(value, System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int n))
                {
                    if (n == 0)
                    {
                        continue;
                    }
                    value = (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                pad.buttons_[name] = value;
            }
            return pad;
        }

        public string Num(int digit) => Field("Num" + digit.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>The field that plays the valid-key entry named by its first code; null for none.</summary>
        internal string? ButtonFor(KeyCode firstCode)
        {
            string? field = firstCode switch
            {
                >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => NumFields[firstCode - KeyCode.Keypad0],
                KeyCode.KeypadEnter => "A",
                KeyCode.Backspace => "B",
                KeyCode.Z or KeyCode.LeftShift or KeyCode.LeftControl => "L",
                KeyCode.X or KeyCode.RightShift or KeyCode.RightControl => "R",
                KeyCode.UpArrow => "Up",
                KeyCode.DownArrow => "Down",
                KeyCode.RightArrow => "Right",
                KeyCode.LeftArrow => "Left",
                _ => null,
            };
            return field != null && buttons_.TryGetValue(field, out string? button) ? button : null;
        }

        /// <summary>The engine button playing each entry of a valid-key table, by its first code; None for none.</summary>
        internal KeyCode[] ButtonsFor(KeyCode[][] table)
        {
            var buttons = new KeyCode[table.Length];
            for (int i = 0; i < table.Length; i++)
            {
                buttons[i] = ButtonCode(ButtonFor(table[i][0])) ?? KeyCode.None;
            }
            return buttons;
        }

        /// <summary>Whether the pad button named <paramref name="name"/> is held.</summary>
        public bool GetKey(string? name) => ButtonCode(name) is { } code && KInput.GetKey(code);

        public bool GetKeyDown(string? name) => ButtonCode(name) is { } code && KInput.GetKeyDown(code);

        public bool GetKeyUp(string? name) => ButtonCode(name) is { } code && KInput.GetKeyUp(code);

        private static readonly string[] NumFields = ["Num0", "Num1", "Num2", "Num3", "Num4", "Num5", "Num6", "Num7", "Num8", "Num9"];

        /// <summary>The engine code of "joystick button " and the name; null for an empty or unknown name.</summary>
        private static KeyCode? ButtonCode(string? name)
        {
            if (string.IsNullOrEmpty(name)
                || !int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                || n > KeyCode.JoystickButton19 - KeyCode.JoystickButton0)
            {
                return null;
            }
            return KeyCode.JoystickButton0 + n;
        }

        private string Field(string name) => buttons_.TryGetValue(name, out string? v) ? v : "";
    }
}
