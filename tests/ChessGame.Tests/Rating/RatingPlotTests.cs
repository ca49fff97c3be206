using System.Numerics;
using ChessGame.Art;

namespace ChessGame.Tests.Rating;

// The menu's small plot of the rating history: where each game's rating is drawn.
public class RatingPlotTests
{
    private const int WIDTH = 640, HEIGHT = 130;
    private const float PAD = RatingArt.PAD;

    [Fact]
    public void Games_go_left_to_right_evenly_and_a_higher_rating_is_drawn_higher()
    {
        var points = RatingArt.Points([1188, 1250, 1214, 1300], WIDTH, HEIGHT);
        Assert.Equal([PAD, PAD + (WIDTH - 2 * PAD) / 3, PAD + 2 * (WIDTH - 2 * PAD) / 3, WIDTH - PAD], points.Select(p => p.X), new FloatNear());
        // The highest at the top edge of the room, the lowest at the bottom, the others in order between.
        Assert.Equal(PAD, points[3].Y, 3);
        Assert.Equal(HEIGHT - PAD, points[0].Y, 3);
        Assert.True(points[1].Y < points[2].Y && points[2].Y < points[0].Y);
    }

    [Theory]
    [InlineData(new double[] { 1200 })]
    [InlineData(new double[] { 1200, 1200, 1200 })]
    public void One_game_or_an_unchanged_rating_sits_on_the_middle_line(double[] ratings)
    {
        var points = RatingArt.Points(ratings, WIDTH, HEIGHT);
        Assert.All(points, p => Assert.Equal(HEIGHT / 2f, p.Y, 3));
        if (ratings.Length == 1) Assert.Equal(new Vector2(WIDTH / 2f, HEIGHT / 2f), points[0]);
    }

    [Fact]
    public void A_small_change_is_not_blown_up_to_the_whole_height()
    {
        // Less than the 50 points the plot always spans: 10 points take a fifth of the room.
        var points = RatingArt.Points([1200, 1210], WIDTH, HEIGHT);
        Assert.Equal((HEIGHT - 2 * PAD) / 5, points[0].Y - points[1].Y, 3);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 0.01f;

        public int GetHashCode(float value) => 0;
    }
}
