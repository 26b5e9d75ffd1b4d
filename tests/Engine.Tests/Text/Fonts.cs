/*
 * Opens the Japanese test font from its system path, reading the file once, at the first OpenIpa,
 * and sharing its bytes between faces.
 */
using Engine.Media;
using Engine.Text;

namespace Engine.Tests.Text;

internal static class Fonts
{
    public const string IpaGothic = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf";
    public const string Misaki = "/usr/share/fonts/truetype/misaki/misaki_gothic.ttf";

    private static readonly Lazy<byte[]> IpaBytes = new(() => File.ReadAllBytes(IpaGothic));

    public static IFontFace OpenIpa() => new RaylibFontRasterizer().Open("ipag", IpaBytes.Value);
}
