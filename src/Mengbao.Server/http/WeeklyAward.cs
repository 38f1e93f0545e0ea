namespace Mengbao.Server.Http;

/// <summary>The weekly award: coins for the wins of a finished week, and how a week is named.</summary>
internal static class WeeklyAward
{
    public static int CoinsFor(int wins) => wins >= 10 ? 150 : wins >= 3 ? 50 : 0;

    /// <summary>"2026-W05" is shown as "2026年第5周".</summary>
    public static string Display(string week) =>
        week.Length == 8 && int.TryParse(week.AsSpan(6), out var number) ? $"{week[..4]}年第{number}周" : week;
}
