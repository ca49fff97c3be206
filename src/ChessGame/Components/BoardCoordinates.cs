using System.Globalization;
using System.Numerics;
using ChessGame.Art;
using Platform;

/// <summary>
/// The files under the board and the ranks left of it, in the thin margin where no piece covers them;
/// on a turned board they run the other way. Made under a parent, placed on each arrangement.
/// </summary>
public sealed class BoardCoordinates
{
    // Half the portrait margin between the board and the window's edge (the 1080-pixel canvas is 9
    // units wide); the landscape margins are at least as wide.
    private const float OFFSET = (1080f / 2f / ArtMetrics.REFERENCE_PIXELS_PER_UNIT - ArtMetrics.BOARD_WIDTH / 2f) / 2f;

    private readonly TextRenderer[] files = new TextRenderer[8];
    private readonly TextRenderer[] ranks = new TextRenderer[8];

    public BoardCoordinates(Transform parent)
    {
        for (int i = 0; i < 8; i++)
        {
            files[i] = Label(parent, "File" + (char)('a' + i), ((char)('a' + i)).ToString());
            ranks[i] = Label(parent, "Rank" + (i + 1), (i + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void Place(bool flipped)
    {
        const float square = ArtMetrics.SQUARE_WIDTH, half = ArtMetrics.BOARD_WIDTH / 2;
        for (int i = 0; i < 8; i++)
        {
            float along = -half + ((flipped ? 7 - i : i) + 0.5f) * square;
            files[i].Transform.Position = new Vector3(along, -half - OFFSET, 0);
            ranks[i].Transform.Position = new Vector3(-half - OFFSET, along, 0);
        }
    }

    private static TextRenderer Label(Transform parent, string name, string value)
    {
        var text = new GameObject(name, parent).AddComponent<TextRenderer>();
        text.Text = value;
        text.Font = FontFace.Sans;
        text.FontSize = BoardArt.COORDINATE_SIZE / ArtMetrics.REFERENCE_PIXELS_PER_UNIT;
        text.Color = Palette.MutedText;
        text.SortingOrder = GameSceneBuilder.ORDER_BOARD;
        return text;
    }
}
