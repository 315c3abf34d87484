/*
 * Checks that ExhibitionData.IsPeriod compares calendar days, counts both end days as inside, and
 * answers false instead of throwing when a date is empty or unreadable.
 */
using KagemiApp;

namespace App.Tests.Data;

public class ExhibitionDataTests
{
    /// <summary>
    /// Mid-afternoon on purpose: an end of "2025-04-10 00:00:00" lies before 15:30, yet that day
    /// must still count.
    /// </summary>
    private static readonly DateTime Now = new(2025, 4, 10, 15, 30, 0, DateTimeKind.Local);

    [Theory]
    [InlineData("2025-04-10", "2025-05-06", true)]            // first day
    [InlineData("2025-03-01", "2025-04-10", true)]            // last day
    [InlineData("2025-03-01T09:00:00", "2025-04-10 00:00:00", true)] // times of day do not matter
    [InlineData("2025-03-01", "2025-04-09", false)]           // the day after the end
    [InlineData("2025-04-11", "2025-05-06", false)]           // not yet begun
    [InlineData("", "2025-05-06", false)]
    [InlineData("2025-03-01", "", false)]
    [InlineData("soon", "2025-05-06", false)]
    [InlineData("2025-03-01", "2025-13-45", false)]
    public void Is_in_period_from_the_first_to_the_last_day(string startedAt, string endedAt, bool expected)
    {
        var exhibition = new ExhibitionData { StartedAt = startedAt, EndedAt = endedAt };
        Assert.Equal(expected, exhibition.IsPeriod(Now));
    }

    [Fact]
    public void Uses_the_local_date_of_today()
    {
        // A period that starts and ends today holds only if the overload without an argument takes
        // the local date.
        var today = DateTime.Today.ToString("yyyy-MM-dd");
        Assert.True(new ExhibitionData { StartedAt = today, EndedAt = today }.IsPeriod());
    }
}
