namespace ContentBuilder;

/// <summary>
/// A point of a built picture that a pixel check reads: an image, or a frame of a sprite animation (from its origin),
/// at (x, y), and the look of the colour it must show: "element" (a body texture's element colour) or "outline" (the
/// stock window's outline).
/// </summary>
public sealed record ManifestPoint(string Package, bool IsImage, int Index, int Frame, int X, int Y, string Look, string Use, string Where);
