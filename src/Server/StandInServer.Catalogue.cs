namespace FightingClub.Server;

/// <summary>In-process administration of what the common server's catalogue and line-up scripts serve.</summary>
public sealed partial class StandInServer
{
    /// <summary>Stages the catalogue file that <c>appli.php</c> serves to a device stamped earlier.</summary>
    public void StageAppList(byte[] file) => scripts_.StageAppList(file);

    /// <summary>Stages the line-up list (as the framework's compressor wrote it) and its time text.</summary>
    public void StageLineup(byte[] list, string time) => scripts_.StageLineup(list, time);

    /// <summary>Stages a line-up banner (a PNG) under its file name.</summary>
    public void StageLineupImage(string name, byte[] png) => scripts_.StageLineupImage(name, png);
}
