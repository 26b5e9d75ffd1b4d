using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Tests.Support;

/// <summary>Counts the system saves as the record store sees them: each writes the system record once.</summary>
public sealed class SaveCounter : RecordStoreListener
{
    public int SystemSaves;

    public bool OnWriteRecordError(OutputStream? stream, Exception error) => false;

    public void OnWriteRecord(int rsId, int record)
    {
        if (rsId == AppData.RS_SYSTEM && record == AppData.RSSYS_SYSSAVE)
        {
            Interlocked.Increment(ref SystemSaves);
        }
    }
}
