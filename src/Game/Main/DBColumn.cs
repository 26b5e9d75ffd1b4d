namespace Game;

/// <summary>The columns of the player's record in the server's game-data table.</summary>
public static class DBColumn
{
    public const string T_GAMEDATA_RANK = "rank";
    public const string T_GAMEDATA_CHARA = "chara";
    public const string T_GAMEDATA_LEVEL = "level";
    public const string T_GAMEDATA_SKILL = "skill";
    public const string T_GAMEDATA_NOURYOKU = "s0";
    public const string T_GAMEDATA_LOGIN_DAY_COUNT = "login_day_count";
    public const string T_GAMEDATA_VER = "ver";
    public const string T_GAMEDATA_BAN = "ban";
}
