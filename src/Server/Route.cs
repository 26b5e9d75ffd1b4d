namespace FightingClub.Server;

/// <summary>The server a request path belongs to (game, common, backup, support or account) and the script it names.</summary>
internal sealed record Route(int Kind, string Script)
{
    public const int Game = 0;
    public const int Common = 1;
    public const int Backup = 2;
    public const int Support = 3;
    public const int Account = 4;
}
