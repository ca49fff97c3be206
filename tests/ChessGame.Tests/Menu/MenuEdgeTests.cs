using Data;
using Platform;
using Platform.Headless;

namespace ChessGame.Tests.Menu;

// The menu's panels in any window: everything drawn keeps clear of the window's edges, the rating
// line and its plot under the card included.
public sealed class MenuEdgeTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("menu-edge-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    // A saved game grows the card by its "Continue" button: the rating keeps below it, and clear of the edges.
    [Theory]
    [InlineData(1280, 800, "en", 4, false)]
    [InlineData(1280, 800, "de", 0, false)]
    [InlineData(800, 500, "de", 4, false)]
    [InlineData(1000, 900, "en", 4, false)]
    [InlineData(1920, 1080, "en", 0, false)]
    [InlineData(540, 960, "de", 4, false)]
    [InlineData(540, 960, "en", 0, true)]
    [InlineData(540, 960, "de", 4, true)]
    [InlineData(1280, 800, "en", 4, true)]
    public void The_game_mode_panel_keeps_a_margin_from_every_edge(int width, int height, string language, int ratedGames, bool saved)
    {
        var rating = new PlayerRating();
        for (int i = 0; i < ratedGames; i++) rating.Add(ComputerLevel.Of(ComputerStrength.Normal), i % 2);
        Assert.True(new RatingStore(dataDir).Save(rating));
        if (saved) File.WriteAllText(Path.Combine(dataDir, GameSaveStore.SAVE_FILE), ChessGame.Tests.Saving.BadSaveTests.ValidSave("e2e4", "e7e5"));
        using var run = new MenuRun(dataDir, language: language, width: width, height: height);
        run.ToGameModes();
        run.Game.RunSeconds(1.5);
        Assert.True(run.Shows("SubMenu"));

        var frame = run.Game.LastFrame;
        var line = frame.TextOf("RatingText");
        Assert.True(line != null && line.Opacity > 0.99f, "the rating line is not shown");
        if (ratedGames > 0) Assert.NotNull(frame.SpriteOf("RatingPlot"));
        Assert.Equal(saved, run.Find("BtnContinue") != null);
        var card = frame.Sprites.Single(s => s.Source == "Card" && s.Opacity > 0.99f).Rect;
        Assert.True(Ink(line).Y >= card.YMax, $"the rating line {Ink(line)} runs into the card {card}");
        float margin = 0.015f * height;
        var drawn = frame.Sprites.Where(s => s.Opacity > 0).Select(s => (s.Source, s.Rect))
            .Concat(frame.Texts.Where(t => t.Opacity > 0 && t.Text.Trim() != "").Select(t => (t.Source, Rect: Ink(t))));
        var outside = drawn.Where(d => d.Rect.Y < margin || d.Rect.YMax > height - margin || d.Rect.X < margin || d.Rect.XMax > width - margin)
            .Select(d => $"{d.Source} {d.Rect}").ToList();
        Assert.True(outside.Count == 0, $"at {width}x{height} within {margin:0} px of an edge: {string.Join("; ", outside)}");
    }

    // A text's ink: its font size high around the centre of its box, as wide as the text is long at
    // about half an em a letter (a box may be wider than what it shows).
    private static RectF Ink(RecordedText t)
    {
        float wide = MathF.Min(t.Rect.Width, t.Text.Length * t.FontSize * 0.6f);
        return new RectF(t.Position.X - wide / 2, t.Position.Y - t.FontSize / 2, wide, t.FontSize);
    }
}
