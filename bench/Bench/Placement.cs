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
}
