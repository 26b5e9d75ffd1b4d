using DuvizUrurary.IO;

namespace Framework.Tests.Saving;

/// <summary>A record with three byte blocks and a few values, for the callback-driven saves.</summary>
internal static class SampleRecord
{
    public static Property Make() => new(null, [7, 8], [9L], ["name"], [[0xA0], [0xB0], [0xC0]]);

    public static Property Load(byte[] data)
    {
        var p = new Property();
        p.Load(data);
        return p;
    }
}
