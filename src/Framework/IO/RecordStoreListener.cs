using DuvizUrurary.Lang;

namespace DuvizUrurary.IO;

/// <summary>Told about record writes and failed ones; the store keeps the listener for its users.</summary>
public interface RecordStoreListener
{
    bool OnWriteRecordError(OutputStream? stream, Exception error);

    /// <summary>A record of a store was written (its file replaced); nothing by default.</summary>
    void OnWriteRecord(int rsId, int record)
    {
    }
}
