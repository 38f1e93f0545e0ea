using System.Globalization;

namespace Mengbao.Server.Store;

/// <summary>How times and weeks are written in the database.</summary>
internal static class StoreText
{
    public static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("o", CultureInfo.InvariantCulture);

    public static DateTimeOffset ParseTime(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    /// <summary>ISO week key such as "2026-W05" of the wall-clock date of <paramref name="time"/>; sorts in time order.</summary>
    public static string Week(DateTimeOffset time)
    {
        var date = time.DateTime;
        return $"{ISOWeek.GetYear(date):D4}-W{ISOWeek.GetWeekOfYear(date):D2}";
    }
}
