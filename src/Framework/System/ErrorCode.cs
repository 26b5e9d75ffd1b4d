/*
 * Names the failure numbers a server reply can carry, grouped by range: general and file errors
 * from 1 to 11, database errors from 100 to 104, friend errors from 200 to 206 and a gift error at
 * 210. The numbering has gaps, 8 among them, so each value is written out. As constants, they are
 * compiled into the code that uses them, so changing one means rebuilding its callers.
 */
namespace DuvizUrurary.Account;

/// <summary>The error numbers the game server puts in its "NG" replies.</summary>
public static class ErrorCode
{
    public const int ERROR_NG = 1;
    public const int ERROR_MAINTENANCE = 2;
    public const int ERROR_CHECK_SUM = 3;
    public const int ERROR_VERSIONUP = 4;
    public const int ERROR_PARAM_MISSING = 5;
    public const int ERROR_PARAM_NG = 6;
    public const int ERROR_USER_AGENT = 7;
    public const int ERROR_WRITE_FILE = 9;
    public const int ERROR_READ_FILE = 10;
    public const int ERROR_MAKE_DIR = 11;
    public const int ERROR_DB_CONNECT = 100;
    public const int ERROR_DB_TRANSACTION = 101;
    public const int ERROR_DB_COMMIT = 102;
    public const int ERROR_DB_ROLLBACK = 103;
    public const int ERROR_DB_QUERY = 104;
    public const int ERROR_FRIEND_FULL = 200;
    public const int ERROR_FRIEND_APPLY_FULL = 201;
    public const int ERROR_FRIEND_ALREADY_APPLY = 202;
    public const int ERROR_FRIEND_ALREADY_FRIEND = 203;
    public const int ERROR_FRIEND_SEARCH_NOT_FOUND = 204;
    public const int ERROR_FRIEND_FAILE_APPROBE = 205;
    public const int ERROR_FRIEND_CONNECTION = 206;
    public const int ERROR_GIFT_NOT_FOUND = 210;
}
