using System.Collections.Concurrent;
using DuvizUrurary.Graphics;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using Framework.Tests.Support;
using static Framework.Tests.Packages.PackageFixture;

namespace Framework.Tests.Packages;

using Seb = DuvizUrurary.Resource.Seb;

/// <summary>
/// A package's Sebs looked up by index while a loading thread makes them: between the loader's slices a reader on
/// another thread finds each slot empty or holding its finished Seb, and a slot still empty is logged once however
/// often it is asked for.
/// </summary>
[Collection(FrameworkGlobals.Name)]
public sealed class SebPublishingTests : FrameworkStateTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public override void Dispose()
    {
        ResourceManager.MainThreadRunner = a => a();
        base.Dispose();
    }

    [Fact]
    public void A_reader_between_the_loaders_slices_sees_each_Seb_once_it_is_made_and_logs_a_missing_one_once()
    {
        // Each made Seb ends its slice: the clock moves on by more than a slice's length at every reading.
        long now = 0;
        JSystem.SetClock(() => Interlocked.Add(ref now, 200));
        byte[] bytes = Archive(("seb.inf", "a.seb\nb.seb")).Add("a.seb", SebFile(3)).Add("b.seb", SebFile(4)).ToArray();
        var p = new ResourceManager();

        // The slices run on the loading thread itself; after each one it waits until the reader has looked.
        using var sliced = new SemaphoreSlim(0);
        using var looked = new SemaphoreSlim(0);
        ResourceManager.MainThreadRunner = slice =>
        {
            slice();
            sliced.Release();
            if (!looked.Wait(Patience))
            {
                throw new TimeoutException("the reader did not look after the slice");
            }
        };
        var failure = new ConcurrentQueue<Exception>();
        bool finished = false;
        var loader = new Thread(() =>
        {
            try
            {
                p.Load(bytes, 3);
            }
            catch (Exception e)
            {
                failure.Enqueue(e);
            }
            finally
            {
                Volatile.Write(ref finished, true);
                sliced.Release();
            }
        });

        var seen = new List<(int? First, int? Second)>();
        (int? First, int? Second) Look()
        {
            // The drawing path's look-up, which logs a miss, and the plain one.
            for (int i = 0; i < 50; i++)
            {
                p.GetSebAnchorPosition(0, 0, 1, 0, Graphics.ANCHOR_LEFT);
            }
            return (Finished(p.GetSeb(0)), Finished(p.GetSeb(1)));
        }

        // A Seb found is a finished one: its package set and its frames read; -1 marks one published half made.
        int? Finished(Seb? s) => s is null ? null : ReferenceEquals(s.Resource, p) ? s.GetMaxFrame() : -1;

        seen.Add(Look());
        loader.Start();
        while (sliced.Wait(Patience) && !Volatile.Read(ref finished))
        {
            seen.Add(Look());
            looked.Release();
        }
        Assert.True(loader.Join(Patience));
        Assert.Empty(failure);

        Assert.Equal([(null, null), (3, null), (3, 4)], seen);
        Assert.True(p.IsLoaded);
        Assert.All([p.GetSeb(0)!, p.GetSeb(1)!], (Seb s) => Assert.Same(p, s.Resource));
        // Once before the load and once after the load emptied the package, each time for 50 look-ups.
        Assert.Equal(2, MissesOfIndex1());

        // Emptied again, the package logs the miss once more for its next frames.
        ResourceManager.MainThreadRunner = a => a();
        p.Dispose();
        for (int i = 0; i < 3; i++)
        {
            p.GetSebAnchorPosition(0, 0, 1, 0, Graphics.ANCHOR_LEFT);
        }
        Assert.Equal(3, MissesOfIndex1());
    }

    private int MissesOfIndex1() => LogLines.Count(l => l.Contains("no Seb at index 1", StringComparison.Ordinal));
}
