using DuvizUrurary;
using Game;

namespace ContentBuilder.Tests;

/// <summary>
/// The loading screen's credit line, drawn from the built package as the loading screen places it under its ring:
/// letters on the wooden floor, not a filled plate, centred across the screen and inside it.
/// </summary>
[Collection(ContentGlobals.Name)]
public sealed class LoadingCreditTests : IDisposable
{
    private const int ScreenW = 240, ScreenH = 280, CreditX = 120, CreditY = ((ScreenH - 114) / 2) + 89;

    private static readonly Lazy<SortedDictionary<string, byte[]>> Built = new(() =>
    {
        using var folder = new ContentFolder();
        return folder.Builder().Make();
    });

    public void Dispose()
    {
        FrameworkState.ResetAll();
        GameState.ResetAll();
    }

    private static Picture Screen(bool credit)
    {
        var sheet = new ContactSheet(Built.Value, ScreenW, ScreenH);
        sheet.Draw("load", 2, 0, 0, 0);
        if (credit)
        {
            sheet.Draw("load", 0, 0, CreditX, CreditY);
        }
        return sheet.Sheet;
    }

    [Fact]
    public void The_credit_line_is_light_letters_ringed_dark_on_the_floor_not_a_plate()
    {
        Picture back = Screen(false), front = Screen(true);
        var changed = new List<(int X, int Y, uint C)>();
        for (int y = 0; y < ScreenH; y++)
        {
            for (int x = 0; x < ScreenW; x++)
            {
                if (front[x, y] != back[x, y])
                {
                    changed.Add((x, y, front[x, y]));
                }
            }
        }
        Assert.NotEmpty(changed);
        int left = changed.Min(p => p.X), right = changed.Max(p => p.X), top = changed.Min(p => p.Y), bottom = changed.Max(p => p.Y);
        // Inside the screen and centred on its point across, standing just under it.
        Assert.InRange(left, 1, CreditX - 20);
        Assert.InRange(right, CreditX + 20, ScreenW - 2);
        Assert.InRange(Math.Abs((left + right) / 2.0 - CreditX), 0, 2);
        Assert.InRange(top, CreditY - 2, CreditY + 2);
        // Letters leave most of their bounds showing the floor; a plate would cover them whole.
        double share = (double)changed.Count / ((right - left + 1) * (bottom - top + 1));
        Assert.InRange(share, 0.1, 0.7);
        // The letters are light and their ring dark: both are there.
        static double Luma(uint c) => (0.2126 * (c >> 24)) + (0.7152 * ((c >> 16) & 0xFF)) + (0.0722 * ((c >> 8) & 0xFF));
        Assert.Contains(changed, p => Luma(p.C) > 200);
        Assert.Contains(changed, p => Luma(p.C) < 60);
    }
}
