using System.Globalization;
using DuvizUrurary.Form;
using DuvizUrurary.Native;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace DuvizUrurary.App;

/// <summary>
/// The canvas's screen size, full-screen and status-bar queries, the drawing context of the frame, the background
/// colour, and the soft-key labels.
/// </summary>
public partial class Canvas
{
    public const int SOFT_KEY_1 = 0;
    public const int SOFT_KEY_2 = 1;
    public const int SOFT_KEY_3 = 2;
    public const int SOFT_KEY_4 = 3;
    public const int KEY_SOFT1 = 2097152;
    public const int KEY_SOFT2 = 4194304;

    // Height as a percentage of width when fixed; not a number when the plug-in's height stands.
    private float aspectRatio_ = float.NaN;

    private readonly string?[] softLabel_ = ["", "", null, null];
    private readonly string?[] showSoftLabel_ = ["", "", null, null];

    // The background colour as the game set it (ARGB); kept and answered, never painted.
    private int background_;

    // Lowercased texts that mean "back" or "menu" on a soft key, in their order of registration.
    private readonly List<string> backSoftLabels_ = [];
    private readonly List<string> menuSoftLabels_ = [];

    /// <summary>The application width in pixels.</summary>
    public int GetWidth() => ZorviPlugin.GetWidth();

    /// <summary>The application height: the plug-in's, or the fixed ratio of the width.</summary>
    public int GetHeight() =>
        float.IsNaN(aspectRatio_) ? ZorviPlugin.GetHeight() : (int)((aspectRatio_ * GetWidth() / 100f) + 0.01f);

    public int GetWidth2() => GetWidth();

    public int GetHeight2() => GetHeight();

    /// <summary>Fixes the height at <paramref name="height"/> / <paramref name="width"/> of the width.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The width is 0 or less; the ratio stays as it was.</exception>
    public void SetAspectRatio(int width, int height)
    {
        if (width <= 0)
        {
            throw new ArgumentOutOfRangeException(
                nameof(width), width, "An aspect ratio needs a width above 0, not " + width.ToString(CultureInfo.InvariantCulture));
        }
        aspectRatio_ = height * 100f / width;
    }

    /// <summary>Back to the plug-in's height.</summary>
    public void SetAspectRatio() => aspectRatio_ = float.NaN;

    /// <summary>Switches full-screen mode, except while the form stack captures the screen.</summary>
    public void Fullscreen(bool enable)
    {
        if (FormManagerBase.GetInstance()?.IsCapturing != true)
        {
            ZorviPlugin.Fullscreen(enable);
        }
    }

    public int GetStatusBarHeight() => ZorviPlugin.GetStatusBarHeight();

    public bool IsGetStatusBarHeight() => true;

    public int GetStatusBarPosition() => ZorviPlugin.GetStatusBarPosition();

    /// <summary>Whether the status bar position is known: never.</summary>
    public bool IsGetStatusBarPosition() => false;

    /// <summary>The drawing context of the paint frame in progress; null between frames.</summary>
    public GraphicsContext? GetGraphicsInstance() => painting_ ? graphics_ : null;

    /// <summary>Nothing: the frame is painted by the paint frame of each repaint event.</summary>
    public void Paint(object? g)
    {
    }

    /// <summary>Nothing: the canvas has no view of its own to remove.</summary>
    public void RemoveView()
    {
    }

    /// <summary>Nothing: the filter is the images' own.</summary>
    public void SetLinearFilterEnable(bool enable)
    {
    }

    public void SetBackground(int c) => background_ = c;

    public void SetBackColor(int c) => background_ = c;

    /// <summary>The background colour last set; 0 until then.</summary>
    public int GetBackColor() => background_;

    /// <summary>Requests the four labels; they are shown from the next <see cref="UpdateSoftLabel"/>.</summary>
    public void SetSoftLabel(string? sk1, string? sk2, string? sk3, string? sk4)
    {
        softLabel_[0] = sk1;
        softLabel_[1] = sk2;
        softLabel_[2] = sk3;
        softLabel_[3] = sk4;
    }

    /// <summary>Requests one label and shows the requested labels at once.</summary>
    public void SetSoftLabel(int type, string? label)
    {
        softLabel_[type] = label;
        UpdateSoftLabel();
    }

    /// <summary>Shows the requested labels.</summary>
    public void UpdateSoftLabel()
    {
        for (int i = 0; i < softLabel_.Length; i++)
        {
            if (!string.Equals(showSoftLabel_[i], softLabel_[i], StringComparison.Ordinal))
            {
                showSoftLabel_[i] = softLabel_[i];
            }
        }
    }

    public string? GetSoftLabelL() => showSoftLabel_[SOFT_KEY_1];

    public string? GetSoftLabelR() => showSoftLabel_[SOFT_KEY_2];

    public string? GetSoftLabel(int id) => showSoftLabel_[id];

    public void RegistBackSoftLabel(string label) => Regist(backSoftLabels_, label);

    public void RegistMenuSoftLabel(string label) => Regist(menuSoftLabels_, label);

    public void UnregistBackSoftLabel(string label) => backSoftLabels_.Remove(label.ToLowerInvariant());

    public void UnregistMenuSoftLabel(string label) => menuSoftLabels_.Remove(label.ToLowerInvariant());

    /// <summary>The soft key whose shown label means "back": <see cref="KEY_SOFT1"/>, <see cref="KEY_SOFT2"/> or -1.</summary>
    public int GetShowBackSoftKey() => ShownSoftKey(backSoftLabels_);

    /// <summary>The soft key whose shown label means "menu": <see cref="KEY_SOFT1"/>, <see cref="KEY_SOFT2"/> or -1.</summary>
    public int GetShowMenuSoftKey() => ShownSoftKey(menuSoftLabels_);

    /// <summary>The labels that mean "back" and "menu" from the start.</summary>
    private void RegistDefaultSoftLabels()
    {
        foreach (string label in (string[])["戻る", "Back", "中止", "Cancel", "ｷｬﾝｾﾙ"])
        {
            RegistBackSoftLabel(label);
        }
        foreach (string label in (string[])["メニュー", "ﾒﾆｭｰ", "Menu"])
        {
            RegistMenuSoftLabel(label);
        }
    }

    private static void Regist(List<string> labels, string label)
    {
        string lower = label.ToLowerInvariant();
        if (!labels.Contains(lower))
        {
            labels.Add(lower);
        }
    }

    private int ShownSoftKey(List<string> labels)
    {
        string? left = showSoftLabel_[SOFT_KEY_1]?.ToLowerInvariant();
        string? right = showSoftLabel_[SOFT_KEY_2]?.ToLowerInvariant();
        foreach (string entry in labels)
        {
            if (entry == left)
            {
                return KEY_SOFT1;
            }
            if (entry == right)
            {
                return KEY_SOFT2;
            }
        }
        return -1;
    }
}
