namespace DuvizUrurary.Util;

/// <summary>Receives the error texts of <see cref="Log.Error(string?, Exception?)"/>.</summary>
public interface LogListener
{
    void OnRecvLog(string log);
}
