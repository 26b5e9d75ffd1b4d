using CsCheck;
using Xunit.Sdk;

namespace Framework.Tests.Properties;

/// <summary>
/// Checks a property over generated cases drawn from a fixed seed, so that every run checks the same cases and a
/// failure on one machine fails on all. A failing case is handed to CsCheck, which starts from it and shrinks it
/// toward a smaller one that still fails; the report names the failing case's seed so it can be replayed.
/// </summary>
internal static class Cases
{
    public static void Check<T>(this Gen<T> gen, Action<T> property, ulong seed, int count = 300,
        Func<T, string>? print = null)
    {
        var pcg = new PCG(1, seed);
        for (int i = 0; i < count; i++)
        {
            ulong state = pcg.State;
            T value = gen.Generate(pcg, null, out _);
            try
            {
                property(value);
            }
            catch (Exception failure)
            {
                string replay = pcg.ToString(state);
                string shown = print?.Invoke(value) ?? CsCheck.Check.Print(value);
                string smaller;
                try
                {
                    gen.Sample(property, seed: replay, iter: 2_000, threads: 1, print: print);
                    smaller = "the replay passed";
                }
                catch (CsCheckException shrunk)
                {
                    smaller = shrunk.Message;
                }
                throw new XunitException(
                    $"case {i} of seed {seed} failed (CsCheck seed \"{replay}\"): {shown}\nshrunk: {smaller}", failure);
            }
        }
    }
}
