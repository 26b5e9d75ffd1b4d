namespace ContentBuilder;

/// <summary>A rectangle (u, v, w, h) of image <see cref="Tex"/> of a package.</summary>
public readonly record struct Cut(int Tex, int U, int V, int W, int H);
