/*
 * Maps the same random points through the drawing layer's Matrix and through a Matrix3x2 copied
 * from it in SetUp. The points are stored twice, as interleaved floats and as vectors, and the
 * target arrays are reused between calls. Both benchmarks return the last point's X, which keeps
 * the work observable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuvizUrurary.Graphics;

namespace Bench;

/// <summary>
/// The drawing layer's point mapping over 100,000 points against the platform's <see cref="Vector2.Transform(Vector2, Matrix3x2)"/>
/// with a <see cref="Matrix3x2"/> of the same values. Target: within 1.5 times the platform's time, allocating nothing.
/// </summary>
[MemoryDiagnoser]
public class MatrixBench
{
    private const int Points = 100_000;

    private readonly float[] src_ = new float[Points * 2];
    private readonly float[] dst_ = new float[Points * 2];
    private readonly Vector2[] vsrc_ = new Vector2[Points];
    private readonly Vector2[] vdst_ = new Vector2[Points];
    private readonly Matrix matrix_ = new Matrix().SetTranslate(12, -7).PreRotate(33).PreScale(1.5f, 0.75f);
    private Matrix3x2 platform_;

    [GlobalSetup]
    public void SetUp()
    {
        var random = new Random(7);
        for (int i = 0; i < Points; i++)
        {
            float x = (float)random.NextDouble() * 480;
            float y = (float)random.NextDouble() * 560;
            src_[i * 2] = x;
            src_[i * 2 + 1] = y;
            vsrc_[i] = new Vector2(x, y);
        }
        float[] m = matrix_.mtx_;
        // mtx_ holds three values per column, with the translation at 6 and 7; entries 2, 5 and 8
        // have no place in a Matrix3x2.
        platform_ = new Matrix3x2(m[0], m[1], m[3], m[4], m[6], m[7]);
    }

    [Benchmark(Baseline = true)]
    public float PlatformTransform()
    {
        Matrix3x2 m = platform_;
        Vector2[] src = vsrc_;
        Vector2[] dst = vdst_;
        for (int i = 0; i < src.Length; i++)
        {
            dst[i] = Vector2.Transform(src[i], m);
        }
        return dst[^1].X;
    }

    [Benchmark]
    public float MapPoints()
    {
        matrix_.MapPoints(src_, dst_);
        return dst_[^2];
    }
}
