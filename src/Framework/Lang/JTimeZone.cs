using DuvizUrurary.Util;

namespace DuvizUrurary.Lang;

/// <summary>
/// A time zone known by its id and its raw offset: standard time only, daylight saving is never applied. The offset
/// is asked of the platform (<see cref="JavaPlugin.GetUtcOffset"/>) when the zone is made.
/// </summary>
public class JTimeZone
{
    private const long MaxOffset = 14 * 60 * 60 * 1000L;

    private readonly string id_;
    private readonly long utcOffset_;
    private readonly TimeZoneInfo timezone_;

    /// <summary>The zone <paramref name="id"/> with the platform's raw offset for it.</summary>
    /// <exception cref="ArgumentException">The id is null or empty, or the offset is not a whole number of minutes
    /// within 14 hours either way. Failures of the offset lookup pass through.</exception>
    public JTimeZone(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        id_ = id;
        utcOffset_ = JavaPlugin.GetUtcOffset(id);
        if (utcOffset_ % 60000 != 0 || Math.Abs(utcOffset_) > MaxOffset)
        {
            throw new ArgumentException(
                $"The offset {utcOffset_} ms of zone \"{id}\" is not a whole number of minutes within 14 hours", nameof(id));
        }
        timezone_ = TimeZoneInfo.CreateCustomTimeZone(id, TimeSpan.FromMilliseconds(utcOffset_), id, id);
    }

    /// <summary>The raw offset in milliseconds.</summary>
    public long UtcOffset => utcOffset_;

    /// <summary>A new zone for the device's zone ("Asia/Tokyo" off the device); failures reach the caller.</summary>
    public static JTimeZone GetDefault() => new(JavaPlugin.GetDefaultTimeZone());

    /// <summary>A new zone for <paramref name="ID"/>, or null when making it fails for any reason.</summary>
    public static JTimeZone? GetTimeZone(string? ID)
    {
        try
        {
            return new JTimeZone(ID!);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            if (Config.PRINT)
            {
                Log.Info("JTimeZone.GetTimeZone(" + ID + "): " + e.Message);
            }
            return null;
        }
    }

    public string GetID() => id_;

    /// <summary>The fixed-offset zone record: the id as display and standard name, no daylight-saving rules.</summary>
    public TimeZoneInfo GetTimeZoneInfo() => timezone_;

    /// <summary>A new zone for the same id; the offset is looked up again.</summary>
    public JTimeZone Clone() => new(id_);

    public override string ToString() => id_;
}
