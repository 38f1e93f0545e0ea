/*
 * Checks the extension methods that read an enum member's description and convert between DateTime
 * and milliseconds since 1970. The conversions are tested at the epoch, before it, below a
 * millisecond and at the limits of long.
 */
using System.ComponentModel;
using Mengbao.Client.Core;

namespace Mengbao.Client.Tests.Core;

public class HelperTests
{
    /// <summary>
    /// Covers what the client's enums may not: two names sharing a value, the first without a
    /// description, and a negative value.
    /// </summary>
    private enum Aliased
    {
        NoText = 1,

        // Two names for one value on purpose: the description comes from the first one that has one.
#pragma warning disable CA1069
        [Description("second name")]
        AlsoOne = 1,
#pragma warning restore CA1069

        [Description("minus")]
        Negative = -1,
    }

    /// <summary>
    /// A missing description gives an empty text, as does a number with no member, such as 7. A
    /// plain 1 or the string "Left" is not taken for a member, although both are IConvertible.
    /// </summary>
    public static TheoryData<IConvertible, string> Texts => new()
    {
        { UserType.Left, "我方" },
        { UserType.Right, "对手" },
        { BattleType.Single, "" },
        { (UserType)7, "" },
        { 1, "" },
        { "Left", "" },
        { Aliased.NoText, "second name" },
        { (Aliased)(-1), "minus" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ToStr_gives_the_first_description_of_the_members_number(IConvertible value, string expected) =>
        Assert.Equal(expected, value.ToStr());

    /// <summary>
    /// Parts of a millisecond are cut off, not rounded: .9999999 gives 999. One second before the
    /// epoch gives -1000.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00.0000000", 0)]
    [InlineData("1970-01-01T00:00:00.9990000", 999)]
    [InlineData("1970-01-01T00:00:00.9999999", 999)]
    [InlineData("1969-12-31T23:59:59.0000000", -1000)]
    [InlineData("2026-12-23T08:30:15.1230000", 1798014615123)]
    public void ToTick_counts_milliseconds_since_1970_without_a_time_zone(string time, long expected) =>
        Assert.Equal(expected, DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture).ToTick());

    [Fact]
    public void ToDate_inverts_ToTick_to_the_millisecond()
    {
        // 4567 ticks are 0.4567 ms, since a millisecond has 10000 ticks. The way through ToTick
        // loses exactly that remainder.
        var t = new DateTime(2026, 12, 23, 8, 30, 15, 123).AddTicks(4567);
        Assert.Equal(t.AddTicks(-4567), t.ToTick().ToDate());
        Assert.Equal(DateTime.UnixEpoch.Ticks, 0L.ToDate().Ticks);
    }

    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void ToDate_of_a_corrupt_tick_gives_the_nearest_date_instead_of_failing(long tick)
    {
        // Both values lie far outside what DateTime can hold, so adding them unchecked would
        // throw. The result must fall in the first or last year of its range.
        var date = tick.ToDate();
        Assert.True(date.Year is 1 or 9999);
    }
}
