using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using DuvizUrurary.Secure;

namespace Bench;

/// <summary>
/// The cost of reading and writing a scrambled number against a plain int: <see cref="XInt"/> (a value with its own
/// lock) and <see cref="SecureInt"/> (an object with its own lock). A write also draws one mask from the shared
/// generator. Neither may allocate once the value exists: the allocation column must read 0 (or "-").
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SecureValueBench
{
    private int plain_;
    private XInt x_;
    private SecureInt secure_ = null!;
    private int next_;

    [GlobalSetup]
    public void Setup()
    {
        plain_ = 12345;
        x_ = new XInt(12345);
        secure_ = new SecureInt(12345);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Get")]
    public int PlainGet() => plain_;

    [Benchmark, BenchmarkCategory("Get")]
    public int XIntGet() => x_.Value;

    [Benchmark, BenchmarkCategory("Get")]
    public int SecureIntGet() => secure_.Get();

    [Benchmark(Baseline = true), BenchmarkCategory("Set")]
    public void PlainSet() => plain_ = ++next_;

    [Benchmark, BenchmarkCategory("Set")]
    public void XIntSet() => x_.Value = ++next_;

    [Benchmark, BenchmarkCategory("Set")]
    public void SecureIntSet() => secure_.Set(++next_);
}
