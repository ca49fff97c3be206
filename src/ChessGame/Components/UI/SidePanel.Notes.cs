using ChessGame.Art;
using Platform;
using Platform.Backend;

/// <summary>
/// The side panel's notes, under the move list in a game that has any: the comments on the move shown,
/// wrapped, then the lines that could have been played instead of it, in brackets; a click on one shows
/// where it leads.
/// </summary>
public sealed partial class SidePanel
{
    private const int NOTE_LINES = 5;
    private const float NOTE_LINE_HEIGHT = 0.32f;

    /// <summary>Raised with the index of the variation clicked (of those of the move shown).</summary>
    public event Action<int>? OnVariationClicked;

    private readonly (Label Text, Button Button)[] noteLines = new (Label, Button)[NOTE_LINES];
    // Each note line's variation (-1: a comment line).
    private readonly int[] noteVariation = new int[NOTE_LINES];
    private RectF notesArea;
    private bool notesArranged;

    private void CreateNotes()
    {
        for (int i = 0; i < NOTE_LINES; i++)
        {
            var o = Place(new GameObject("Note" + i, Transform)).GameObject;
            var back = o.AddComponent<Image>();
            back.Color = Color.Clear;
            var button = o.AddComponent<Button>();
            int line = i;
            button.OnClick += () =>
            {
                if (noteVariation[line] >= 0) OnVariationClicked?.Invoke(noteVariation[line]);
            };
            var label = Text("NoteText", FontFace.Sans, Palette.MutedText, TextAlign.Left, o.Transform);
            noteLines[i] = (label, button);
        }
    }

    // The notes' room at the bottom of the list's, when the game has notes; the list's new bottom.
    private float ArrangeNotes(float bottom, float x, float width)
    {
        notesArranged = View?.HasNotes == true;
        float s = geometry.SquarePixels, lineH = MathF.Round(NOTE_LINE_HEIGHT * s);
        notesArea = new RectF(x, bottom - NOTE_LINES * lineH, width, NOTE_LINES * lineH);
        for (int i = 0; i < NOTE_LINES; i++)
        {
            var (label, button) = noteLines[i];
            button.GameObject.SetActive(notesArranged && !listCovered);
            if (!notesArranged) continue;
            var r = new RectF(x, notesArea.Y + i * lineH, width, lineH);
            SetScreen(button.GetComponent<RectTransform>()!, r);
            SetChild(label, new RectF(0.1f * s, 0, width - 0.2f * s, lineH), 0.24f * s);
        }
        return notesArranged ? notesArea.Y - MathF.Round(0.1f * s) : bottom;
    }

    private void RefreshNotes()
    {
        if (View == null) return;
        if (View.HasNotes != notesArranged && geometry.SquarePixels > 0)
        {
            Arrange(geometry);
            return;
        }
        if (!notesArranged) return;
        var lines = new List<(string Text, int Variation)>();
        foreach (var comment in View.CommentsShown)
            foreach (var wrapped in Wrap(comment, notesArea.Width - 0.2f * geometry.SquarePixels))
                lines.Add((wrapped, -1));
        var variations = View.VariationsShown;
        // The variations keep their lines; the comment gives way when there are too many.
        int commentRoom = Math.Max(1, NOTE_LINES - variations.Count);
        if (lines.Count > commentRoom)
        {
            lines.RemoveRange(commentRoom, lines.Count - commentRoom);
            lines[^1] = (lines[^1].Text + " …", -1);
        }
        for (int v = 0; v < variations.Count && lines.Count < NOTE_LINES; v++) lines.Add(("(" + variations[v] + ")", v));

        for (int i = 0; i < NOTE_LINES; i++)
        {
            var (label, button) = noteLines[i];
            bool has = i < lines.Count;
            label.Text = has ? lines[i].Text : "";
            noteVariation[i] = has ? lines[i].Variation : -1;
            label.Color = noteVariation[i] >= 0 ? Palette.Text : Palette.MutedText;
            button.Interactable = noteVariation[i] >= 0;
        }
        var shown = string.Join(" | ", lines.Select(l => l.Text));
        if (shown != lastNotes)
        {
            lastNotes = shown;
            if (shown.Length > 0) Log.Info("Notes: " + shown);
        }
    }

    private string lastNotes = "";

    /// <summary>The note lines as shown, for tests.</summary>
    public IEnumerable<string> VisibleNotes() =>
        notesArranged ? noteLines.Select(l => l.Text.Text).Where(t => t.Length > 0) : [];

    // The comment cut into lines that fit the width, at spaces.
    private List<string> Wrap(string text, float width)
    {
        var backend = Host.RequireCurrent().Backend;
        float size = 0.24f * geometry.SquarePixels;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && backend.MeasureText(tried, FontFace.Sans, size).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = tried;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
