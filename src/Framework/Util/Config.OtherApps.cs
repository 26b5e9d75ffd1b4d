namespace DuvizUrurary.Util;

/// <summary>The settings of the data exchanged with the maker's other applications.</summary>
public partial class Config
{
    /// <summary>
    /// The 44-byte scramble key of the exchanged data, as Base64 text; shared with the applications on the other side
    /// and never kept in the repository. Empty: 44 zero bytes, so the data is only compressed, checksummed and encoded.
    /// </summary>
    public static string INTENT_KEY = "";
}
