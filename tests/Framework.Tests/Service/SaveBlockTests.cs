/*
 * Checks the byte layout of the service's save block and of the smaller game block by writing,
 * altering and reloading them. A test fills one Service, calls Write, and loads the bytes into a
 * second one, so that values can only come from the block. The nested Service opens protected
 * fields for this and sets init_ itself, which avoids Init and with it the server. LastCoinTime is
 * static and shared by both services, so tests reset it before loading.
 */
using DuvizUrurary.Account;
using DuvizUrurary.Lang;
using Framework.Tests.Support;

namespace Framework.Tests.Service;

[Collection(FrameworkGlobals.Name)]
public sealed class SaveBlockTests : FrameworkStateTest
{
    private sealed class Service : ZorviBase
    {
        public Service()
        {
            init_ = true;
        }

        public override string GetPackageName() => "x.y";

        public void Set(string user, long secret, int accountType)
        {
            userId_ = new DuvizUrurary.Secure.SecureString(user);
            userSecret_ = secret;
            accountType_ = accountType;
        }

        public long Secret => userSecret_;

        public void Login() => login_ = true;
    }

    [Fact]
    public void TheBlockRoundTripsEveryField()
    {
        var service = new Service();
        // The secret has its top bit set, so as a long it is negative and the constant needs
        // unchecked. It shows that all eight bytes and the sign survive.
        service.Set("", unchecked((long)0xFEDCBA9876543210), -1);
        // Bits 0 and 15 lie in the lower half and are saved. Bit 16 belongs to the upper half,
        // which this block leaves out.
        service.On(0x8001 | 0x10000);
        service.AccessCounter(ZorviBase.ACCESSCOUNT_COMMON, "boot", 2, false);
        service.AccessCounter(ZorviBase.ACCESSCOUNT_USER, "boot", -3, false);
        ZorviBase.ConnectAsync("a.php", null);
        // The count limit -1 comes back unchanged, while the day limit of 200 comes back as 100.
        ZorviBase.ConnectAsync("b.php", [1, 2], -1, 200);
        ZorviBase.LastCoinTime = 77;
        byte[] block = service.Write();

        // Without this the static value would still be 77 and the check below would pass even if
        // Load skipped it.
        ZorviBase.LastCoinTime = 0;
        var back = new Service();
        back.Load(block);
        Assert.Equal("", back.GetUserId());
        Assert.Equal(-1, back.GetAccountType());
        Assert.Equal(service.Secret, back.Secret);
        Assert.True(back.Check(0x8001));
        Assert.False(back.Check(0x10000));
        Assert.Equal(77, ZorviBase.LastCoinTime);
        Assert.Equal([("boot", 2L)], back.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON));
        Assert.Equal([("boot", -3L)], back.GetAccessCounts(ZorviBase.ACCESSCOUNT_USER));
        IReadOnlyList<ZorviBase.ConnectTask> tasks = back.GetConnectTasks();
        Assert.Null(tasks[0].send_);
        Assert.Equal([1, 2], tasks[1].send_);
        Assert.Equal((-1, 100), (tasks[1].countMax_, tasks[1].dayMax_));
        Assert.Equal(service.GetConnectTasks()[1].url_.Get(), tasks[1].url_.Get());
    }

    [Fact]
    public void AVersion0BlockLeavesTheCoinTimeAndADamagedOneNamesItsField()
    {
        var service = new Service();
        byte[] block = service.Write();
        block[0] = 0;
        // Without the coin time the rest shifts by 8 bytes: cut them out.
        byte[] old = [.. block[..(1 + 4 + 4 + 1 + 4 + 8 + 4)], .. block[(1 + 4 + 4 + 1 + 4 + 8 + 4 + 8)..]];
        ZorviBase.LastCoinTime = 5;
        new Service().Load(old);
        Assert.Equal(5, ZorviBase.LastCoinTime);

        var cut = new Service();
        // Twelve bytes end inside the four-byte field at offset 10, and the exception names that
        // field.
        EOFException e = Assert.Throws<EOFException>(() => cut.Load(block[..12]));
        Assert.Contains("start count", e.Message, StringComparison.Ordinal);
        Assert.Equal(-1, cut.GetAccountType());

        // A task count larger than the bytes left is refused before anything is read from it.
        byte[] fresh = new Service().Write();
        // The task count is the last field of a block with an empty queue, so replacing four bytes
        // leaves a huge count with no bytes behind it.
        byte[] huge = [.. fresh[..^4], 0x7F, 0, 0, 0];
        Assert.Contains("task count", Assert.Throws<EOFException>(() => new Service().Load(huge)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameBlockCarriesOnlyTheUpperHalf()
    {
        var service = new Service();
        service.On(0x1);
        // The bytes read high byte first as 0x002000FF. Only 0x0020 in the upper half is taken, so
        // 0xFF neither sets 0x2 nor disturbs 0x1.
        service.LoadGame([0x00, 0x20, 0x00, 0xFF]);
        Assert.True(service.Check(0x200000));
        Assert.True(service.Check(0x1));
        Assert.False(service.Check(0x2));
        service.NewGame(false);
        Assert.False(service.Check(unchecked((int)0xFFFF0000)));
        Assert.True(service.Check(0x1));
    }

    [Fact]
    public void ACounterListStopsAt127Names()
    {
        var service = new Service();
        for (int i = 0; i < 130; i++)
        {
            service.AccessCounter(ZorviBase.ACCESSCOUNT_COMMON, "n" + i, 1, false);
        }
        // The last three of the 130 new names are not added, and no exception is thrown.
        Assert.Equal(127, service.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON).Count);
        var back = new Service();
        back.Load(service.Write());
        Assert.Equal(127, back.GetAccessCounts(ZorviBase.ACCESSCOUNT_COMMON).Count);
    }
}
