using DuvizUrurary.App;

namespace Game;

/// <summary>The soft-key test of the screens: which soft label the player pressed.</summary>
public partial class AppData
{
    /// <summary>Whether the soft key showing soft-key text <paramref name="label"/> was pressed this frame.</summary>
    public static bool IsPushSoftLabel(int label) => IsPushSoftLabel(label, 0);

    /// <summary>
    /// Whether the soft key showing soft-key text <paramref name="label"/> was pressed this frame: the left one with
    /// the first soft key, the right one with the second, or either with <paramref name="key"/>. A key is asked for
    /// (and its pulse taken) only while its label shows, so a screen may test several labels in a row.
    /// </summary>
    public static bool IsPushSoftLabel(int label, int key)
    {
        if (label < 0 || label >= softLabels.Length)
        {
            return false;
        }
        Canvas canvas = canvas_ ?? Canvas.GetInstance();
        string text = softLabels[label];
        bool left = string.Equals(canvas.GetSoftLabelL(), text, StringComparison.Ordinal);
        bool right = string.Equals(canvas.GetSoftLabelR(), text, StringComparison.Ordinal);
        if (left && canvas.CheckKeyPulse(Canvas.KEY_SOFT1))
        {
            return true;
        }
        if (right && canvas.CheckKeyPulse(Canvas.KEY_SOFT2))
        {
            return true;
        }
        return (left || right) && key != 0 && canvas.CheckKeyPulse(key);
    }
}
