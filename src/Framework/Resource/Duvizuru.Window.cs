namespace DuvizUrurary.Resource;

/// <summary>The stock window picture of the framework's dialogs and forms.</summary>
public static partial class Duvizuru
{
    /// <summary>The window: frame 0 holds the nine frame pieces (layers 0-8) and the title bar (layers 9-11); frames 1, 2 and 3 the normal, selected and current bars.</summary>
    public const int WINDOW = 14;

    /// <summary>The stock window picture; null (the miss logged once) while the stock package lacks it.</summary>
    public static Seb? Window => StockSeb(WINDOW);

    /// <summary>
    /// Stock sprite animation <paramref name="index"/>; null while the stock package is missing or does not hold it,
    /// the miss logged once per index.
    /// </summary>
    public static Seb? StockSeb(int index)
    {
        Seb? s = resource?.GetSeb(index);
        if (s == null)
        {
            ReportMissing(index);
        }
        return s;
    }
}
