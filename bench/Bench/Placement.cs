namespace Bench;

/// <summary>
/// Where each quad of a quad benchmark goes: fixed seeded positions inside an area, one of 16 tiles each, drifting a
/// little every frame, so that the engine path and the raw path of one run draw the same quads.
/// </summary>
internal sealed class Placement
{
    public Placement(int count, int width, int height, int quadSize)
    {
        var random = new Random(12345);
        X = new float[count];
        Y = new float[count];
        Tile = new int[count];
        for (int i = 0; i < count; i++)
        {
            X[i] = random.Next(width - quadSize - 32);
            Y[i] = random.Next(height - quadSize - 32);
            Tile[i] = random.Next(16);
        }
    }

    public float[] X { get; }

    public float[] Y { get; }

    public int[] Tile { get; }

    public static float Drift(int frame) => frame % 32;

    /// <summary>Quad <paramref name="q"/>'s top-left corner after <paramref name="drift"/>, and the top-left texture
    /// coordinates of its tile in the 4 × 4 sheet (each tile <see cref="TileUv"/> a side).</summary>
    public (float X, float Y, float U, float V) At(int q, float drift)
        => (X[q] + drift, Y[q] + drift, (Tile[q] % 4) * TileUv, (Tile[q] / 4) * TileUv);

    public const float TileUv = 0.25f;
}
