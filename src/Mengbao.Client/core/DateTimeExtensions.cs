namespace Mengbao.Client.Core;

/// <summary>
/// Millisecond clock values of the socket heartbeats: a date and time as milliseconds since
/// 1970-01-01 00:00 of the same clock, with no time-zone correction.
/// </summary>
public static class DateTimeExtensions
{
    /// <summary>The 100-nanosecond count of 1970-01-01 00:00 counted from 0001-01-01 00:00.</summary>
    public const long EpochTicks = 621355968000000000;

    private const long TicksPerMillisecond = 10000;
    private const long MinTick = -EpochTicks / TicksPerMillisecond;
    private static readonly long MaxTick = (DateTime.MaxValue.Ticks - EpochTicks) / TicksPerMillisecond;

    /// <summary>Milliseconds since 1970-01-01 00:00, truncated toward zero.</summary>
    public static long ToTick(this DateTime time) => (time.Ticks - EpochTicks) / TicksPerMillisecond;

    /// <summary>
    /// The inverse of <see cref="ToTick"/>. A tick outside the range of <see cref="DateTime"/> (a corrupt
    /// value from the wire) gives the nearest representable date instead of failing.
    /// </summary>
    public static DateTime ToDate(this long tick) =>
        new(Math.Clamp(tick, MinTick, MaxTick) * TicksPerMillisecond + EpochTicks);
}
