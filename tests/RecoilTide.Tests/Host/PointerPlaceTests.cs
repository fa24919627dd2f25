using RecoilTide.Desktop.Input;

namespace RecoilTide.Tests.Host;

public sealed class PointerPlaceTests
{
    public static TheoryData<string, int, int> Cases => new()
    {
        // reports in order (m = moved to x,y; l = left the window), then the place with the poll at (5, 6)
        { "", 5, 6 },
        { "m10,20", 10, 20 },
        { "m10,20 m30,40 m50,60", 50, 60 },
        { "m10,20 l", 5, 6 },
        { "m10,20 l m70,80", 70, 80 },
        { "m-15,900", -15, 900 },
    };

    /// <summary>A poll that stands still (as it does for absolute moves while a button is held) does not
    /// hold the pointer back: the last report places it, until the pointer leaves the window.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pointer_is_where_the_last_report_put_it_and_the_poll_tells_only_when_none_is_known(string reports, int x, int y)
    {
        var place = new PointerPlace();
        foreach (string report in reports.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (report == "l")
            {
                place.Left();
                continue;
            }

            string[] xy = report[1..].Split(',');
            place.Moved(int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal((x, y), place.Choose(5, 6));
    }
}
