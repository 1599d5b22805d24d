using Guide.Media;

namespace Guide.Tests.Media;

/// <summary>The players' time texts and the turn angles of the full-screen view.</summary>
public class MediaTimesTests
{
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(65f, "1:05")]
    [InlineData(605f, "10:05")]
    [InlineData(3599.4f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(36061f, "10:01:01")]
    [InlineData(90000f, "25:00:00")]
    [InlineData(59.9996f, "1:00")]
    [InlineData(59.998f, "0:59")]
    public void Time_labels_read_minutes_and_two_digit_seconds_and_from_an_hour_on_hours_first(float seconds, string expected)
    {
        Assert.Equal(expected, VideoController.GetMinutes(seconds) + ":" + VideoController.GetSeconds(seconds));
    }

    [Fact]
    public void The_remaining_time_of_a_film_of_one_hour_two_minutes_five_seconds_reads_with_its_hour_at_the_start()
    {
        float total = 3725f, t = 0f;
        Assert.Equal("-1:02:05", "-" + VideoController.GetMinutes(total - t) + ":" + VideoController.GetSeconds(total - t));
    }

    /// <summary>
    /// The same position may be written as -90 or 270, chosen so that no turn exceeds 180 degrees:
    /// from 3 to 2 runs 270 to 180, not -90 to 180. Codes outside 1 to 4 give no turn.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0)] [InlineData(1, 2, 0, 180)] [InlineData(1, 3, 0, -90)] [InlineData(1, 4, 0, 90)]
    [InlineData(2, 1, 180, 0)] [InlineData(2, 2, 180, 180)] [InlineData(2, 3, 180, 270)] [InlineData(2, 4, 180, 90)]
    [InlineData(3, 1, -90, 0)] [InlineData(3, 2, 270, 180)] [InlineData(3, 3, -90, -90)] [InlineData(3, 4, 270, 90)]
    [InlineData(4, 1, 90, 0)] [InlineData(4, 2, 90, 180)] [InlineData(4, 3, 90, -90)] [InlineData(4, 4, 90, 90)]
    [InlineData(5, 1, 0, 0)] [InlineData(1, 6, 0, 0)] [InlineData(0, 3, 0, 0)]
    public void Orientation_angles_fix_the_direction_of_each_turn(int current, int target, float start, float end)
        => Assert.Equal((start, end), VideoController.GetOrientationAngles(current, target));
}
