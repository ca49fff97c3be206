using System.Text;
using Platform;
using Platform.Backend;

/// <summary>What typed moves ask of the screen they serve (the match, the practice).</summary>
public interface IMoveTypist
{
    /// <summary>Whether typed keys are a move now.</summary>
    bool MayTypeMove { get; }
    BoardInputMode InputMode { get; }
    /// <summary>Plays the typed move, or says why it cannot be played.</summary>
    void PlayTypedMove(string text);
    /// <summary>Shows what is typed (an empty text takes it away).</summary>
    void ShowNotice(string text, float seconds);
}

// Moves typed on the keyboard: "e4", "Nf3", "O-O", "e7e8q"; Enter plays, Backspace takes a letter back,
// Esc drops the text. What is typed shows in the panel (or under the portrait board). A letter that is
// no key of its own (b c d e g k o q r x) begins a move at once; Enter first opens the line for the
// others (a, f, h, m and n flip, hint, analyse, mute and start a game while nothing is typed).
// This component comes first in the scene, so the keys it takes reach no other.
public class MoveTyping : Component
{
    private const string STARTERS = "bcdegkoqrx";
    private const float SHOWN_SECONDS = 60f;

    // Whoever plays the typed move: the match, or the practice.
    public IMoveTypist gameManager = null!;

    private readonly StringBuilder typed = new();
    private bool open;
    // A move given while the last one is still under way: played as soon as the board may move.
    private string? waiting;

    public bool IsOpen => open;
    public string Typed => typed.ToString();

    protected override void Update()
    {
        if (!gameManager.MayTypeMove)
        {
            if (open) Close();
            waiting = null;
            return;
        }
        if (waiting != null && gameManager.InputMode != BoardInputMode.Hold)
        {
            gameManager.PlayTypedMove(waiting);
            waiting = null;
        }
        bool shift = Input.KeyDown(Key.LeftShift) || Input.KeyDown(Key.RightShift);
        bool control = Input.KeyDown(Key.LeftControl) || Input.KeyDown(Key.RightControl)
            || Input.KeyPressed(Key.LeftControl) || Input.KeyPressed(Key.RightControl);
        if (control) return;
        foreach (var key in Input.KeysPressed.ToArray())
        {
            char? c = CharOf(key, shift);
            if (!open)
            {
                if (key == Key.Enter) Open();
                else if (c is { } first && STARTERS.Contains(char.ToLowerInvariant(first), StringComparison.Ordinal))
                {
                    Open();
                    typed.Append(first);
                }
                else continue;
            }
            else if (key == Key.Enter) Submit();
            else if (key == Key.Escape) Close();
            else if (key == Key.Backspace)
            {
                if (typed.Length > 0) typed.Length--;
            }
            else if (c is { } next) typed.Append(next);
            else continue;
            Input.Consume(key);
            if (open) Show();
        }
    }

    private void Open()
    {
        open = true;
        typed.Clear();
    }

    private void Close()
    {
        open = false;
        typed.Clear();
        gameManager.ShowNotice("", 0);
    }

    private void Submit()
    {
        string text = typed.ToString();
        open = false;
        typed.Clear();
        if (gameManager.InputMode == BoardInputMode.Hold) waiting = text;
        else gameManager.PlayTypedMove(text);
    }

    private void Show() => gameManager.ShowNotice(Localization.GetText("typed_move").Replace("{0}", typed + "_", StringComparison.Ordinal), SHOWN_SECONDS);

    // The character a key types: letters (upper case with Shift), digits, '-' and '='.
    private static char? CharOf(Key key, bool shift) => key switch
    {
        >= Key.A and <= Key.Z => (char)((shift ? 'A' : 'a') + (key - Key.A)),
        >= Key.D0 and <= Key.D9 when !shift => (char)('0' + (key - Key.D0)),
        Key.Minus => '-',
        Key.Equal => '=',
        _ => null,
    };
}
