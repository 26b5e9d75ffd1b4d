using DuvizUrurary.Lang;

namespace DuvizUrurary.IO;

/// <summary>Told about failed record writes; the store keeps the listener for its users.</summary>
public interface RecordStoreListener
{
    bool OnWriteRecordError(OutputStream? stream, Exception error);
}
