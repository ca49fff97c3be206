/*
 * Opens a match against the Grandmaster level in English and German and reads the opponent's label
 * and clock from the last frame. The label must carry the translated text and end left of the
 * clock.
 */
using Data;
using Platform;

namespace ChessGame.Tests.Match;

// The player labels beside the clocks: localised level names, drawn inside their place.
public class PlayerLabelTests
{
    [Theory]
    [InlineData("en", "Black · Stockfish Grandmaster")]
    [InlineData("de", "Schwarz · Stockfish Großmeister")]
    public void The_opponent_label_names_the_level_in_the_players_language_and_ends_before_the_clock(string language, string expected)
    {
        using var run = MatchRun.AgainstComputer(ComputerStrength.Grandmaster, language: language);
        run.Game.RunFrames(2);

        var label = run.Game.LastFrame.TextOf("BlackPlayer")!;
        var clock = run.Game.LastFrame.SpriteOf("BlackClock")!;
        Assert.Equal(expected, label.Text);
        Assert.True(label.Rect.XMax < clock.Rect.X, $"label ends at {label.Rect.XMax}, the clock starts at {clock.Rect.X}");
        // The label's rectangle does not show whether the text spills out of it, so the text is
        // measured at its drawn font size.
        float drawn = run.Game.Backend.MeasureText(label.Text, FontFace.Sans, label.FontSize).X;
        Assert.True(drawn <= label.Rect.Width + 0.5f, $"the text is {drawn} wide in a place {label.Rect.Width} wide");
    }
}
