using System.Buffers.Binary;
using System.Text;
using Engine.Platform;

namespace Desktop.Tests;

/// <summary>The catalogue step of the executable's start: the refresh asks the built-in server for a newer catalogue.</summary>
public sealed class StartPathCatalogueTests : StartPathServerTest
{
    [Fact]
    public void The_start_asks_the_built_in_server_for_a_newer_catalogue_and_a_staged_one_comes_into_use()
    {
        Run run = Start([]);
        UntilStarted(run);
        Assert.Contains(Log(run, EngineLogLevel.Info), l => l.StartsWith("GET appli.php 200 ", StringComparison.Ordinal));

        byte[] table = Encoding.UTF8.GetBytes("0,1,12\n318,,1");
        byte[] file = new byte[8 + table.Length];
        BinaryPrimitives.WriteInt32BigEndian(file, 3);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), table.Length);
        table.CopyTo(file, 8);
        run.Game.Server!.StageAppList(file);
        OnWorker(run, run.Service.RefreshAppList);

        Assert.Equal(3, run.Service.GetAppListDate());
        Assert.Contains(run.Host.Invoke(() => run.Service.GetAppList(false, false)), a => a.Pid == 318);
    }
}
