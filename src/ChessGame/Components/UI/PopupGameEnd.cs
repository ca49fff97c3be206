/*
 * Turns the way a game ended into the popup's texts and the place of its winner label, and passes
 * button clicks on as events. SetInfo stores the result and a colour, then redraws through
 * UpdateContent, which picks localization keys by end type. NameSide changes one caption on its
 * own and needs no SetInfo before it. What follows a click is up to the subscribers of its event.
 */
using Chess.Core.Model;
using Data;
using Platform;

// The end-of-game popup: the result, the reason of a draw, and the winner label under the winner.
public class PopupGameEnd : AnimPopup
{
    public Label txtTitle = null!;
    public Label txtSubTitle = null!;
    public GameObject txtWinner = null!;
    public GameObject whitePiece = null!;
    public GameObject blackPiece = null!;
    public EndGameType EndGameType;
    /// <summary>
    /// With a winner this is the loser's colour: Black here puts the winner label under White's
    /// piece. In a draw it moves nothing.
    /// </summary>
    private PieceColor activeColor;

    public event Action? OnBtnRestartClickListener;
    public event Action? OnBtnHomeClickListener;
    public event Action? OnBtnViewBoardClickListener;
    public event Action? OnBtnAnalyseClickListener;
    public event Action? OnBtnAnalysisBoardClickListener;

    public PieceColor ActiveColor => activeColor;

    public void SetInfo(EndGameType endGameType, PieceColor activeColor)
    {
        EndGameType = endGameType;
        this.activeColor = activeColor;
        UpdateContent();
    }

    /// <summary>The caption under a side's king: the engine's name for the computer.</summary>
    public void NameSide(PieceColor color, string name)
    {
        var side = color == PieceColor.White ? whitePiece : blackPiece;
        // The caption is found by name among the side's direct children; a side without one is
        // skipped silently.
        if (side.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Caption")?.GameObject.GetComponent<Label>() is { } caption)
        {
            caption.Text = name;
            caption.ShrinkToFit = true;
        }
    }

    private void UpdateContent()
    {
        if (EndGameType.HasWinner())
        {
            var winner = activeColor == PieceColor.Black ? whitePiece : blackPiece;
            var rect = txtWinner.GetComponent<RectTransform>()!;
            var under = winner.GetComponent<RectTransform>()!;
            // Only X changes, so the label keeps the height it was laid out at.
            rect.AnchoredPosition = rect.AnchoredPosition with { X = under.AnchoredPosition.X };
            txtWinner.SetActive(true);
        }
        else
        {
            txtWinner.SetActive(false);
        }

        string? title = EndGameType switch
        {
            EndGameType.Checkmate => "game_result_checkmate_txt",
            EndGameType.TimeOver => "game_result_timeover_txt",
            EndGameType.Resignation => "game_result_resign_txt",
            EndGameType.Stalemate or EndGameType.InsufficientMaterial or EndGameType.Rule75Move
                or EndGameType.ThreefoldRepetition or EndGameType.TimeOverDraw => "game_result_draw_txt",
            _ => null,
        };
        // An end type without a title key leaves both texts as they were, so a new type needs an
        // entry in the switch above.
        if (title == null) return;
        string? subtitle = EndGameType switch
        {
            EndGameType.Stalemate => "draw_stalemate",
            EndGameType.InsufficientMaterial => "draw_insufficient_material",
            EndGameType.Rule75Move => "draw_75moverule",
            EndGameType.ThreefoldRepetition => "draw_threefold_repitition",
            EndGameType.TimeOverDraw => "draw_timeover_insufficient_material",
            _ => null,
        };
        txtTitle.Text = Localization.GetText(title);
        txtSubTitle.Text = subtitle == null ? "" : Localization.GetText(subtitle);
    }

    public void OnBtnRestartClicked()
    {
        // Hide comes before the event, so whatever a subscriber shows or loads happens after it;
        // the view and analysis buttons keep the same order.
        Hide();
        OnBtnRestartClickListener?.Invoke();
    }

    /// <summary>
    /// Unlike the other buttons, this one does not call Hide: that is left to the subscriber.
    /// </summary>
    public void OnBtnHomeClicked() => OnBtnHomeClickListener?.Invoke();

    public void OnBtnViewBoardClicked()
    {
        Hide();
        OnBtnViewBoardClickListener?.Invoke();
    }

    public void OnBtnAnalyseClicked()
    {
        Hide();
        OnBtnAnalyseClickListener?.Invoke();
    }

    public void OnBtnAnalysisBoardClicked()
    {
        Hide();
        OnBtnAnalysisBoardClickListener?.Invoke();
    }
}
