/*
 * Builds the start menu's scene in code: a camera, a canvas whose column holds the greeting,
 * game-mode and settings panels, and two popups over the game-mode panel. Register stores a
 * builder; when it runs, Build makes the MenuManager and hands it the shared GameData, the panels,
 * templates and popups. The panel methods lay out rows from small builders (Element at the base,
 * then Text, Card, ButtonParts, DropdownControl and Switch) and connect each control's event to
 * the manager or desk that answers it. Order matters: the saved match is read before the game-mode
 * card, whose height depends on it, and later siblings lie over earlier ones. Lengths are
 * reference pixels, and offsets count from an anchor with Y up.
 */
using System.Numerics;
using ChessGame.Art;
using KeloCommon;
using KeloUI;
using Platform;
using Platform.Backend;

// "MenuScene", laid out in code on the 1080x1920 canvas: the greeting panel (emblem, title, loading
// bar, then the start button), the game-mode panel and the settings panel, each fading in and out.
public static class MenuScene
{
    public const string SCENE_NAME = "MenuScene";

    public static readonly string[] TIME_LIMIT_TERMS = ["time_no_limit", "time_30_minutes", "time_20_minutes", "time_10_minutes"];

    /// <summary>
    /// Shared by the cards, their pictures and the row offsets. On a canvas 1080 wide a centred
    /// card leaves 100 on each side, and its own edges are at -440 and 440 from its centre.
    /// </summary>
    private const int CARD_WIDTH = 880;
    /// <summary>
    /// Secondary texts are fractions of these, such as BODY_SIZE * 0.7 = 28 for the practice hint,
    /// so changing a base size moves them too.
    /// </summary>
    private const float HEADING_SIZE = 64f, BUTTON_TEXT_SIZE = 48f, BODY_SIZE = 40f, TITLE_SIZE = 96f;

    /// <summary>The menu writes the match settings into gameData, the one record the game scene reads.</summary>
    public static void Register(Host host, GameData gameData)
    {
        // The lambda defers the work: nothing is built at registration, and each run of it builds
        // a new object tree round the same GameData instance.
        host.Scenes.Register(SCENE_NAME, () => Build(gameData));
        host.Resources.RegisterTemplate(DirectoryConstants.AppCommonBehaviorTemplateDir, AppCommonManager.BehaviorTemplate());
    }

    /// <summary>
    /// Needs a current host, because the picture preload at the end goes through
    /// Host.RequireCurrent. The managers are filled by plain assignment, so a reference that is set
    /// from another one has to come after it.
    /// </summary>
    public static void Build(GameData gameData)
    {
        var art = SceneArt.Shared.Pictures;
        var click = SceneArt.Shared.Sounds.Click;

        var cameraObject = new GameObject("Main Camera") { Tag = CommonTags.MainCamera };
        cameraObject.AddComponent<Camera>().BackgroundColor = Palette.Background;

        // MenuLayout sits on the canvas object and gets the column it arranges; its band limits
        // follow further down, once the game-mode panel has been measured.
        var canvas = new GameObject("MainCanvas") { Tag = CommonTags.MainCanvas }.AddComponent<Canvas>();
        var columnObject = new GameObject("Column", canvas.Transform);
        var column = columnObject.AddComponent<RectTransform>();
        var layout = canvas.GameObject.AddComponent<MenuLayout>();
        layout.Canvas = canvas;
        layout.Column = column;
        // Made before the panels because their buttons subscribe to its methods while they are
        // being built.
        var menu = new GameObject("MenuManager").AddComponent<MenuManager>();
        menu.GameData = gameData;

        var greeting = Panel("MainMenu", column.Transform);
        menu.MainMenu = MenuPanel.Setup(greeting);
        menu.MainMenuUIParent = greeting.GetComponent<RectTransform>();
        BuildGreeting(greeting);
        // The greeting's bar and start button are handed over as templates instead of being built
        // with the panel, so at first the panel holds just the emblem and the two texts.
        menu.ProgressTemplate = ProgressTemplate(art);
        menu.BtnStartTemplate = StartButtonTemplate(art, click);

        // Must be set before BuildGameModes, which reads it to decide whether the card gets a
        // "Continue" button and how tall it is. Null means there is no game to continue.
        menu.SavedMatch = MatchSaveFile.LoadForMenu(GameSaveStore.ForCurrentHost());
        var modes = Panel("SubMenu", column.Transform);
        menu.SubMenu = MenuPanel.Setup(modes);
        // From the rating's last line or plot up to the title: what a landscape window must show.
        layout.BandBottom = BuildGameModes(modes, art, click, menu);
        // The top edge of the title's box: its anchor plus half its height. On a canvas 1920 high
        // that is 0.83 * 1920 + 70 = 1663.6. It uses the same two constants as the title itself,
        // so moving the title moves the band with it.
        layout.BandTop = TITLE_ANCHOR_Y * ScreenFit.REFERENCE_SIZE.Y + TITLE_HEIGHT / 2f;

        var settingsPanel = Panel("Settings", column.Transform);
        menu.Settings = MenuPanel.Setup(settingsPanel);
        BuildSettings(settingsPanel, art, click, menu);

        // The greeting's pictures are made while the services start (no panel shows before), then,
        // once the first frame is drawn, the pieces and the board while the greeting's bar fills, so
        // the match opens at once.
        Host.RequireCurrent().Backend.Preload(GreetingPictures(art));
        menu.GameObject.AddComponent<LaterPreload>().Pictures = art.MatchPictures();
    }

    /// <summary>The pictures of the greeting's first frames.</summary>
    public static IReadOnlyList<Picture> GreetingPictures(GamePictures art) =>
        [Emblem.Value, art.LoadingTrack(), art.LoadingFill(), art.PrimaryButton()];

    /// <summary>
    /// The texts and emblem are placed by share of the panel's height, leaving the part below the
    /// subtitle free for the start button, whose template anchors at 0.22.
    /// </summary>
    private static void BuildGreeting(GameObject panel)
    {
        // The element is given the emblem's own size, so the picture is not scaled in reference
        // pixels. The picture comes from a Lazy field and is drawn once, on first use, then reused
        // when the scene is built again.
        var emblem = Element("Emblem", panel.Transform, new Vector2(MenuArt.EMBLEM_SIZE, MenuArt.EMBLEM_SIZE), new Vector2(0.5f, 0.66f));
        emblem.AddComponent<Image>().Picture = Emblem.Value;
        Text("Title", panel.Transform, "app_name", TITLE_SIZE, FontFace.SansBold, Palette.Text, new Vector2(0.5f, 0.5f), new Vector2(1000, 140));
        Text("Subtitle", panel.Transform, "menu_title", BODY_SIZE, FontFace.Sans, Palette.MutedText, new Vector2(0.5f, 0.445f), new Vector2(1000, 70));
    }

    /// <summary>
    /// Used both for the game-mode title and for the top of the layout's band; the two must agree
    /// or a landscape window would be fitted to the wrong height.
    /// </summary>
    private const float TITLE_ANCHOR_Y = 0.83f;
    // The library's button under the settings' one.
    private const int LIBRARY_ROOM = 170;
    /// <summary>
    /// An int, so half of it is taken with 2f where the band's top is worked out.
    /// </summary>
    private const int TITLE_HEIGHT = 140;

    // The game-mode panel; returns the lowest point it draws (reference pixels from the column's bottom).
    private static float BuildGameModes(GameObject panel, GamePictures art, AudioClip click, MenuManager menu)
    {
        // The same term as the greeting's title, but higher up, to leave the middle of the panel
        // to the card.
        Text("Title", panel.Transform, "app_name", TITLE_SIZE, FontFace.SansBold, Palette.Text, new Vector2(0.5f, TITLE_ANCHOR_Y), new Vector2(1000, TITLE_HEIGHT));
        // A game in progress comes first: the card grows by the "Continue" button above the others.
        var saved = menu.SavedMatch;
        // Either 0 or 220. It feeds three things that have to stay in step: the card's height, the
        // shift of the buttons and, through the card's bottom edge, the place of the rating block.
        float grow = saved != null ? CONTINUE_ROOM : 0;
        // 860 + 170 = 1030 without a saved game, 1250 with one.
        int cardHeight = 860 + LIBRARY_ROOM + (int)grow;
        var card = Card("Card", panel.Transform, art, cardHeight);
        Text("Heading", card.Transform, "label_choose_game_mode", HEADING_SIZE, FontFace.SansBold, Palette.Text, new Vector2(0.5f, 1f), new Vector2(CARD_WIDTH - 80, 100), new Vector2(0, -110));
        if (saved != null)
            ContinueButton(card.Transform, art, click, saved, new Vector2(0, 150 + grow / 2)).OnPressed += menu.ContinueGame;
        // The card grows from its centre, so 220 more height raises its top by 110 and lowers its
        // bottom by 110. Moving the old buttons down by 110 keeps their distance to the bottom
        // edge, and "Continue" at 150 + 110 = 260 takes the distance from the top that the first
        // button has otherwise: 625 - 260 = 515 - 150 = 365.
        float y = -grow / 2;
        // The two match buttons differ just in the flag passed to StartGame: true for a game
        // against the computer, false for two players.
        MenuButton("BtnVsComputer", card.Transform, "btn_vs_computer", art.PrimaryButton(), click, new Vector2(0, 150 + y)).OnPressed += () => menu.StartGame(true);
        MenuButton("BtnTwoPlayers", card.Transform, "btn_two_players", art.PrimaryButton(), click, new Vector2(0, -20 + y)).OnPressed += () => menu.StartGame(false);
        // The desk is a component of the panel, not of the card, and is kept in a local because
        // the library button's handler is its Show method.
        var library = panel.AddComponent<LibraryDesk>();
        panel.AddComponent<DocumentDesk>();
        MenuButton("BtnSettings", card.Transform, "btn_settings", art.SecondaryButton(), click, new Vector2(0, -250 + y)).OnPressed += menu.ShowSettings;
        // The player's games and their practice share a row, half as wide each.
        var libraryButton = MenuButton("BtnLibrary", card.Transform, "btn_library", art.SecondaryButton(HALF_BUTTON_WIDTH), click,
            new Vector2(-(HALF_BUTTON_WIDTH + HALF_BUTTON_GAP) / 2f, -250 - LIBRARY_ROOM + y));
        // The row is symmetric about the card's centre: each button is off by half its width plus
        // half the gap, so the pair together is as wide as one full button.
        libraryButton.OnPressed += library.Show;
        var practiceButton = PracticeButton(card.Transform, art, click, MenuPractice.Read(),
            new Vector2((HALF_BUTTON_WIDTH + HALF_BUTTON_GAP) / 2f, -250 - LIBRARY_ROOM + y));
        practiceButton.OnPressed += menu.StartPractice;
        // PracticeButton sets its caption to shrink inside the same 16-pixel insets; the library's
        // is set up here to match before the two are put in one size group.
        var libraryCaption = Caption(libraryButton);
        libraryCaption.ShrinkToFit = true;
        libraryCaption.GetComponent<RectTransform>()!.Stretch(left: 16, right: 16);
        _ = new LabelSizeGroup(libraryCaption, Caption(practiceButton));
        // The card's lower edge, measured from the column's bottom. On a canvas 1920 high its
        // centre is at 0.46 * 1920 = 883.2, so the edge is at 368.2 without a saved game and at
        // 258.2 with one.
        float bottom = RatingBlock(panel.Transform, RatingStore.ForCurrentHost().Load(), CARD_ANCHOR_Y * ScreenFit.REFERENCE_SIZE.Y - cardHeight / 2f);
        // Built last, so it and its dimming lie over everything of the panel, the rating too.
        menu.AbandonPopup = AbandonPopup(panel.Transform, art, click, menu);
        // Starts inactive like the abandon popup; the menu keeps the component, not the root
        // object.
        menu.EngineGone = EngineGonePopup(panel.Transform, art, click);
        return bottom;
    }

    /// <summary>
    /// Both the size of the plot's element and the size the picture is drawn at, so the two match
    /// pixel for pixel in reference units.
    /// </summary>
    public const int RATING_PLOT_WIDTH = 640, RATING_PLOT_HEIGHT = 130;
    private const float RATING_ANCHOR_Y = 0.1f;
    /// <summary>
    /// The block must hold the text line and the plot: 60 + 130 leaves 30 between them. RATING_GAP
    /// is the least space between the card and the block.
    /// </summary>
    private const int RATING_HEIGHT = 220, RATING_LINE_HEIGHT = 60, RATING_GAP = 8;

    // Under the card: the player's rating against the computer, and its history as a small plot;
    // returns the lowest point drawn (reference pixels from the column's bottom). A card grown by
    // "Continue" reaches lower: the block moves down with it rather than under it.
    private static float RatingBlock(Transform parent, PlayerRating rating, float cardBottom)
    {
        // The block's top may reach no higher than RATING_GAP under the card. On a canvas 1920
        // high the centre is 192 and the top with the gap 192 + 110 + 8 = 310.
        float centre = RATING_ANCHOR_Y * ScreenFit.REFERENCE_SIZE.Y;
        // With the card's bottom at 368.2 the difference is negative and the block stays put; at
        // 258.2 it moves down by 51.8. The lower limit of 0 keeps a short card from pulling the
        // block up.
        float shift = Math.Max(0f, centre + RATING_HEIGHT / 2f + RATING_GAP - cardBottom);
        var block = Element("Rating", parent, new Vector2(CARD_WIDTH, RATING_HEIGHT), new Vector2(0.5f, RATING_ANCHOR_Y), new Vector2(0, -shift));
        // 192 - 0 - 110 = 82 when not shifted, 192 - 51.8 - 110 = 30.2 when shifted by "Continue".
        // It repeats the element's placement by hand, so a change to one needs the same change to
        // the other.
        float blockBottom = centre - shift - RATING_HEIGHT / 2f;
        var text = RatingText(rating);
        var label = Text("RatingText", block.Transform, "label_rating", BODY_SIZE, FontFace.SansBold, Palette.Text, new Vector2(0.5f, 1f),
            new Vector2(CARD_WIDTH - 80, RATING_LINE_HEIGHT), new Vector2(0, -RATING_LINE_HEIGHT / 2f));
        // Replaces the raw term that Text looked up, which still lacks the numbers.
        label.Text = text;
        // Without games there is no history to plot, so the lowest point is the bottom of the text
        // line at the block's top: 82 + 220 - 60 = 242 when not shifted. Returning the block's own
        // bottom would make the layout keep room for an empty area.
        if (rating.Games == 0) return blockBottom + RATING_HEIGHT - RATING_LINE_HEIGHT;
        // Anchored to the block's bottom and raised by half its height, so its lower edge lies on
        // the block's lower edge, which is the value returned.
        var plot = Element("RatingPlot", block.Transform, new Vector2(RATING_PLOT_WIDTH, RATING_PLOT_HEIGHT), new Vector2(0.5f, 0f), new Vector2(0, RATING_PLOT_HEIGHT / 2f));
        var image = plot.AddComponent<Image>();
        image.Picture = RatingArt.Plot(rating.History.Select(g => g.Rating).ToList(), RATING_PLOT_WIDTH, RATING_PLOT_HEIGHT);
        // The plot is just for looking at and must not take pointer hits.
        image.RaycastTarget = false;
        return blockBottom;
    }

    /// <summary>"Your rating: 1250 ± 150 after 3 games" while the rating is provisional, then "Your rating: 1530 · 45 games".</summary>
    public static string RatingText(PlayerRating rating)
    {
        // The deviation is rounded to the nearest ten: 147 gives 14.7, then 15, then 150. The
        // rating itself is rounded to a whole number. A player with no games gets the second form
        // even while provisional, so no "after 0 games" is written.
        var value = Math.Round(rating.Rating);
        if (rating.Games > 0 && rating.Provisional)
            return Localization.GetPlural("label_rating_provisional", rating.Games, value, Math.Round(rating.Deviation / 10) * 10);
        // The invariant culture keeps the number's form independent of the machine's regional
        // settings; the words come from the chosen language.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetText("label_rating"), value)
            + " · " + Localization.GetPlural("label_rating_games", rating.Games);
    }

    /// <summary>
    /// Two halves and the gap make up one full button's width. The division is between integers, so
    /// an odd remainder would lose half a pixel on each button.
    /// </summary>
    private const int HALF_BUTTON_WIDTH = (InterfaceArt.BUTTON_WIDTH - HALF_BUTTON_GAP) / 2, HALF_BUTTON_GAP = 20;

    /// <summary>
    /// Relies on ButtonParts naming the label's object "Caption". If that name changes, this lookup
    /// and the direct ones in ContinueButton and EngineGonePopup fail with a null reference.
    /// </summary>
    private static Label Caption(AnimButton button) => button.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;

    // "Practice · 3 due"; before there are exercises a muted "Practice" that says how they come (the
    // practice says it in full).
    private static AnimButton PracticeButton(Transform parent, GamePictures art, AudioClip click, MenuPractice practice, Vector2 offset)
    {
        // The size is zero at first because ButtonParts takes it from the picture.
        var obj = Element("BtnPractice", parent, Vector2.Zero, new Vector2(0.5f, 0.5f), offset);
        var button = ButtonParts(obj, "practice_title", art.SecondaryButton(HALF_BUTTON_WIDTH), click);
        var caption = Caption(button);
        // Overwrites the plain "practice_title" text that ButtonParts set, with the caption worked
        // out by MenuPractice.
        caption.Text = practice.Caption;
        caption.ShrinkToFit = true;
        caption.GetComponent<RectTransform>()!.Stretch(left: 16, right: 16);
        // With exercises the button is finished: one line in the normal colour. What follows
        // applies just to the empty case, and the button can still be pressed there.
        if (practice.HasExercises) return button;
        caption.Color = Palette.MutedText;
        // Lifts the caption by keeping the lower 40% of the button free; its middle is then 20% of
        // the height above the button's centre, and the hint goes 22% below it.
        caption.GetComponent<RectTransform>()!.Stretch(left: 16, right: 16, bottom: InterfaceArt.BUTTON_HEIGHT * 0.4f);
        var detail = Element("Detail", obj.Transform, new Vector2(HALF_BUTTON_WIDTH - 32, 44), new Vector2(0.5f, 0.5f),
            new Vector2(0, -InterfaceArt.BUTTON_HEIGHT * 0.22f)).AddComponent<Label>();
        detail.Text = Localization.GetText("menu_practice_empty");
        detail.FontSize = BODY_SIZE * 0.7f;
        detail.Color = Palette.MutedText;
        detail.ShrinkToFit = true;
        return button;
    }

    /// <summary>
    /// The extra card height for "Continue", and also the distance from its centre to the next
    /// button's. It has to stay larger than CONTINUE_HEIGHT: 220 - 170 is what remains for the
    /// space between them.
    /// </summary>
    private const float CONTINUE_ROOM = 220f;
    /// <summary>
    /// Card uses this for the settings and popup cards too, and BuildGameModes uses it again to
    /// find the card's lower edge, so changing it moves all of them.
    /// </summary>
    private const float CARD_ANCHOR_Y = 0.46f;
    private const int CONTINUE_HEIGHT = 170;

    // "Continue" with the opponent and the move number on a second line.
    private static AnimButton ContinueButton(Transform parent, GamePictures art, AudioClip click, SavedMatch saved, Vector2 offset)
    {
        var obj = Element("BtnContinue", parent, Vector2.Zero, new Vector2(0.5f, 0.5f), offset);
        // The picture is made at the taller size, and ButtonParts then gives the button that size.
        var button = ButtonParts(obj, "btn_continue", art.PrimaryButton(InterfaceArt.BUTTON_WIDTH, CONTINUE_HEIGHT), click);
        var caption = obj.Transform.Find("Caption")!.GameObject.GetComponent<RectTransform>()!;
        // Leaves 0.38 * 170 = 64.6 free at the bottom, which puts the caption's middle 32.3 above
        // the centre; the detail line's centre is 34 below it.
        caption.Stretch(bottom: CONTINUE_HEIGHT * 0.38f);
        var detail = Element("Detail", obj.Transform, new Vector2(InterfaceArt.BUTTON_WIDTH - 60, 56), new Vector2(0.5f, 0.5f),
            new Vector2(0, -CONTINUE_HEIGHT * 0.2f)).AddComponent<Label>();
        detail.Text = saved.Describe();
        detail.FontSize = BODY_SIZE * 0.85f;
        detail.Color = Palette.Text;
        // The description's length depends on the saved game, so the line shrinks to its box
        // instead of running over the button's edge.
        detail.ShrinkToFit = true;
        return button;
    }

    // A question over the whole menu: the window dimmed, its clicks blocked, a card to answer on.
    private static (GameObject Root, GameObject Card) PopupCard(string name, Transform parent, GamePictures art)
    {
        // The root fills the panel and carries the input blocker, while the caller adds texts and
        // buttons to the returned card. Deactivating the root hides dimming, card and blocker
        // together.
        var root = new GameObject(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<InputBlocker>();
        var dim = Element("Dim", root.Transform, Vector2.Zero);
        // Negative insets let the dimming reach 1500 beyond the panel on each side, so the parts
        // of a wide window outside the column are darkened as well.
        dim.GetComponent<RectTransform>()!.Stretch(-1500, -1500, -1500, -1500);
        dim.AddComponent<Image>().Picture = art.Dim;
        return (root, Card("Card", root.Transform, art, 620));
    }

    // Asked once when a new match would replace the game in progress.
    private static GameObject AbandonPopup(Transform parent, GamePictures art, AudioClip click, MenuManager menu)
    {
        // The card is 620 high, so its edges are 310 from the centre. The texts are placed from
        // the top edge, the buttons from the centre; the lower button at -190 stands 120 above the
        // bottom edge.
        var (root, card) = PopupCard("AbandonPopup", parent, art);
        Text("Question", card.Transform, "abandon_question", HEADING_SIZE * 0.8f, FontFace.SansBold, Palette.Text, new Vector2(0.5f, 1f),
            new Vector2(CARD_WIDTH - 80, 90), new Vector2(0, -110)).ShrinkToFit = true;
        Text("Detail", card.Transform, "abandon_detail", BODY_SIZE, FontFace.Sans, Palette.MutedText, new Vector2(0.5f, 1f),
            new Vector2(CARD_WIDTH - 80, 60), new Vector2(0, -190)).ShrinkToFit = true;
        // Keeping the game is the accent answer (and Enter's and Esc's): abandoning loses it.
        MenuButton("BtnAbandon", card.Transform, "btn_abandon", art.SecondaryButton(), click, new Vector2(0, -20)).OnPressed += menu.ConfirmAbandon;
        MenuButton("BtnKeep", card.Transform, "btn_keep", art.PrimaryButton(), click, new Vector2(0, -190)).OnPressed += menu.CancelAbandon;
        // Hidden until the menu activates it; the caller stores the returned root for that.
        root.SetActive(false);
        return root;
    }

    // A saved game's engine is gone: continue with the current one, or cancel and keep the game saved.
    private static EngineGonePopup EngineGonePopup(Transform parent, GamePictures art, AudioClip click)
    {
        var (root, card) = PopupCard("EngineGonePopup", parent, art);
        // Added before the texts and buttons because it takes references to the title and the
        // caption, and its methods are the buttons' handlers.
        var popup = root.AddComponent<EngineGonePopup>();
        popup.Title = Text("Question", card.Transform, "engine_gone_title", HEADING_SIZE * 0.8f, FontFace.SansBold, Palette.Text, new Vector2(0.5f, 1f),
            new Vector2(CARD_WIDTH - 80, 90), new Vector2(0, -110));
        popup.Title.ShrinkToFit = true;
        Text("Detail", card.Transform, "engine_gone_hint", BODY_SIZE, FontFace.Sans, Palette.MutedText, new Vector2(0.5f, 1f),
            new Vector2(CARD_WIDTH - 80, 60), new Vector2(0, -190)).ShrinkToFit = true;
        var go = MenuButton("BtnContinueWith", card.Transform, "engine_continue_with", art.PrimaryButton(), click, new Vector2(0, -20));
        go.OnPressed += popup.Continue;
        // The popup gets the label itself, so the button's text can change after the build; it
        // shrinks because such a text may be longer than the term.
        popup.ContinueCaption = go.GameObject.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
        popup.ContinueCaption.ShrinkToFit = true;
        MenuButton("BtnCancelContinue", card.Transform, "btn_cancel", art.SecondaryButton(), click, new Vector2(0, -190)).OnPressed += popup.Cancel;
        root.SetActive(false);
        return popup;
    }

    // The settings card: the heading, two section tabs ("Game", "Board"), each section's rows stacked
    // from under the tabs (SettingsRows: a new setting is one more row in its section), and the back
    // button at the bottom.
    private const int SETTINGS_CARD_HEIGHT = 1300;
    /// <summary>
    /// A list row holds a label and a field, a switch row one line. The two item heights replace
    /// DropdownControl's default of 96, so the open lists take less height.
    /// </summary>
    private const float LIST_ROW_HEIGHT = 160, SWITCH_ROW_HEIGHT = 95, LONG_LIST_ITEM_HEIGHT = 64, PART_LIST_ITEM_HEIGHT = 56;
    /// <summary>
    /// The first four add up to where a section's first row begins: 40 + 110 + 100 + 20 = 270 below
    /// the card's top.
    /// </summary>
    private const float SETTINGS_TOP = 40, HEADING_ROW = 110, TABS_ROW = 100, SECTION_GAP = 20, ENGINE_ROW_HEIGHT = 110, RATING_ROW_HEIGHT = 100;
    /// <summary>
    /// ENGINE_NOTICE_BELOW counts from the engine row's centre and passes over the rating row, so
    /// it needs adjusting when either row's height changes.
    /// </summary>
    private const float NOTICE_SIZE = 28, ENGINE_NOTICE_WIDTH = 820, ENGINE_NOTICE_BELOW = 172;
    private const int TAB_WIDTH = 250, TAB_HEIGHT = 84;
    /// <summary>
    /// Localization terms in tab order. BuildSettings fills sections 0, 1 and 2 by index, so a new
    /// or moved entry needs the matching builder call changed as well.
    /// </summary>
    public static readonly string[] SETTINGS_SECTIONS = ["settings_section_game", "settings_section_board", "settings_section_analysis"];

    private static void BuildSettings(GameObject panel, GamePictures art, AudioClip click, MenuManager menu)
    {
        var card = Card("Card", panel.Transform, art, SETTINGS_CARD_HEIGHT);
        var settings = panel.AddComponent<SettingsManager>();
        // Hands out row positions from the top down; each Next call moves on by the height given,
        // so the order of calls is the order on the card.
        var heading = new SettingsRows(SETTINGS_CARD_HEIGHT, top: SETTINGS_TOP);
        Text("Heading", card.Transform, "label_settings", HEADING_SIZE, FontFace.SansBold, Palette.Text, new Vector2(0.5f, 0.5f), new Vector2(CARD_WIDTH - 80, 100), new Vector2(0, heading.Next(HEADING_ROW)));
        float tabsY = heading.Next(TABS_ROW);
        // Both arrays share the tab's index: section i is the content for the underline i, and
        // ShowSection receives that same index.
        settings.Sections = new GameObject[SETTINGS_SECTIONS.Length];
        settings.SectionTabs = new Image[SETTINGS_SECTIONS.Length];
        for (int i = 0; i < SETTINGS_SECTIONS.Length; i++)
        {
            // A copy for the lambda. The loop variable is one variable for the whole loop, so
            // capturing i would have each tab ask for section 3 after the loop ends.
            int index = i;
            // Centres the tabs whatever their number: with three, x is -270, 0 and 270, which
            // spans 790 of the card's 880.
            float x = (i - (SETTINGS_SECTIONS.Length - 1) / 2f) * (TAB_WIDTH + 20);
            var tab = MenuButton("Tab" + i, card.Transform, SETTINGS_SECTIONS[i], art.SecondaryButton(TAB_WIDTH, TAB_HEIGHT), click, new Vector2(x, tabsY));
            tab.OnPressed += () => settings.ShowSection(index);
            // The open section's tab is underlined in the accent colour.
            var mark = Element("TabMark" + i, card.Transform, new Vector2(TAB_WIDTH - 40, 6), null, new Vector2(x, tabsY - TAB_HEIGHT / 2f - 8));
            settings.SectionTabs[i] = mark.AddComponent<Image>();
            settings.SectionTabs[i].Color = Palette.Accent;
            settings.SectionTabs[i].RaycastTarget = false;
            // The sections are siblings that fill the same card, so they lie on top of one another
            // and are meant to be shown one at a time through ShowSection.
            var section = new GameObject("Section" + i, card.Transform);
            section.AddComponent<RectTransform>().Stretch();
            settings.Sections[i] = section;
        }
        // Each section gets its own SettingsRows from this same height, since they share the space
        // under the tabs.
        float firstRow = SETTINGS_TOP + HEADING_ROW + TABS_ROW + SECTION_GAP;
        BuildGameSection(settings.Sections[0].Transform, new SettingsRows(SETTINGS_CARD_HEIGHT, top: firstRow), settings, art, click);
        BuildBoardSection(settings.Sections[1].Transform, new SettingsRows(SETTINGS_CARD_HEIGHT, top: firstRow), settings, art, click);
        BuildAnalysisSection(settings.Sections[2].Transform, new SettingsRows(SETTINGS_CARD_HEIGHT, top: firstRow), panel.AddComponent<AnalysisSettings>(), art, click);

        // Placed from the card's bottom, not by the rows: -650 + 110 = -540. Rows added to a
        // section have to end above it.
        MenuButton("BtnBack", card.Transform, "btn_back", art.SecondaryButton(), click, new Vector2(0, -SETTINGS_CARD_HEIGHT / 2 + 110)).OnPressed += menu.ShowGameMode;
    }

    // Time control, its custom parts, the computer's level and the sound.
    private static void BuildGameSection(Transform card, SettingsRows rows, SettingsManager settings, GamePictures art, AudioClip click)
    {
        // In a list row the label's centre is 50 above the row's centre (in RowLabel) and the
        // field's 30 below it.
        float y = rows.Next(LIST_ROW_HEIGHT);
        RowLabel("TimeLimitLabel", card, "setting_time_limit", y);
        settings.TimeLimitDropdown = DropdownControl("TimeLimitDropdown", card, art, click, new Vector2(0, y - 30));
        settings.TimeLimitDropdown.ItemHeight = LONG_LIST_ITEM_HEIGHT;
        settings.TimeLimitDropdown.OnValueChanged += settings.OnTimeLimitChanged;

        // The custom control's three parts side by side; choosing one chooses "Custom".
        y = rows.Next(LIST_ROW_HEIGHT);
        // Three parts of 260 with gaps of 10 take 800, centred at -270, 0 and 270. The row's label
        // gets the same width, 3 * 260 + 20, so its left edge lines up with the first part.
        const int partWidth = 260;
        RowLabel("CustomTimeLabel", card, "setting_custom_time", y, 3 * partWidth + 20);
        Dropdown Part(string name, float x)
        {
            var part = DropdownControl(name, card, art, click, new Vector2(x, y - 30), partWidth);
            part.ItemHeight = PART_LIST_ITEM_HEIGHT;
            // Narrower insets than the default 36 and 90: a 260-wide part keeps 160 for its text
            // instead of 134.
            part.Caption!.GetComponent<RectTransform>()!.Stretch(left: 24, right: 76);
            part.Caption.ShrinkToFit = true;
            // The three parts share one handler, since together they make up a single time
            // control.
            part.OnValueChanged += settings.OnCustomTimeChanged;
            return part;
        }
        settings.CustomMinutesDropdown = Part("CustomMinutesDropdown", -(partWidth + 10));
        settings.CustomIncrementDropdown = Part("CustomIncrementDropdown", 0);
        settings.CustomDelayDropdown = Part("CustomDelayDropdown", partWidth + 10);

        y = rows.Next(LIST_ROW_HEIGHT);
        RowLabel("AiLevelLabel", card, "setting_ai_level", y);
        settings.AiLevelDropdown = DropdownControl("AiLevelDropdown", card, art, click, new Vector2(0, y - 30));
        settings.AiLevelDropdown.OnValueChanged += settings.OnAILevelChanged;

        y = rows.Next(SWITCH_ROW_HEIGHT);
        // The label's box runs from -400 to 60, which keeps it 40 from the card's left edge and
        // left of the switch.
        Text("SoundLabel", card, "setting_sound", BODY_SIZE, FontFace.Sans, Palette.Text, new Vector2(0.5f, 0.5f), SWITCH_LABEL_BOX, new Vector2(SWITCH_LABEL_X, y)).Align = TextAlign.Left;
        settings.SoundToggle = Switch("Sound", card, art, click, new Vector2(SWITCH_X, y));
        settings.SoundToggle.OnValueChanged += settings.OnSoundChanged;

        // The engine that plays the computer's side: the engines found on this machine.
        y = rows.Next(ENGINE_ROW_HEIGHT);
        // Its notices (an engine added, a program refused) under the rating row, above Back.
        var engineNotice = Text("EngineNotice", card, "", NOTICE_SIZE, FontFace.Sans, Palette.MutedText, new Vector2(0.5f, 0.5f),
            new Vector2(ENGINE_NOTICE_WIDTH, NOTICE_SIZE * 2.5f), new Vector2(0, y - ENGINE_NOTICE_BELOW));
        engineNotice.Text = "";
        engineNotice.ShrinkToFit = true;
        // The chooser is given the field and the notice label and fills them itself, so this list
        // is not stored in the settings manager.
        EngineChooser.Build(DropdownControl("EngineDropdown", card, art, click, new Vector2(0, y)), engineNotice);

        // Shown while the level list names a rating: the custom rating's steps, or the player's own.
        // Last in the section, so the rows above keep their places whether it shows or not.
        y = rows.Next(RATING_ROW_HEIGHT);
        // The row is hidden when built, but its height is taken from the stack regardless.
        settings.RatingRow = RatingRow(card, art, click, new Vector2(0, y));
    }

    // The two-player board turning, the piece set and the board theme.
    private static void BuildBoardSection(Transform card, SettingsRows rows, SettingsManager settings, GamePictures art, AudioClip click)
    {
        // The rows in this section are one switch and two preview rows; a preview button's index
        // is the index in BoardLooks.Sets or BoardLooks.Themes that its handler receives.
        float y = rows.Next(SWITCH_ROW_HEIGHT);
        var flipLabel = Text("AutoFlipLabel", card, "setting_auto_flip", BODY_SIZE, FontFace.Sans, Palette.Text, new Vector2(0.5f, 0.5f), SWITCH_LABEL_BOX, new Vector2(SWITCH_LABEL_X, y));
        flipLabel.Align = TextAlign.Left;
        flipLabel.ShrinkToFit = true;
        settings.AutoFlipToggle = Switch("AutoFlip", card, art, click, new Vector2(SWITCH_X, y));
        settings.AutoFlipToggle.OnValueChanged += settings.OnAutoFlipChanged;

        y = rows.Next(PREVIEW_ROW_HEIGHT);
        // Each piece preview stands on the tile of theme 0, whichever theme is chosen, so the sets
        // are compared on the same ground.
        PreviewLabel("PieceSetLabel", card, "setting_piece_set", y);
        (settings.SetButtons, settings.SetFrames) = Previews("PieceSet", card, art, click, y,
            BoardLooks.Sets.Length, i => art.SetPreview(i), settings.OnPieceSetChosen, pieceOnTile: art.ThemePreview(0, PREVIEW_SIZE));
        y = rows.Next(PREVIEW_ROW_HEIGHT);
        PreviewLabel("BoardThemeLabel", card, "setting_board_theme", y);
        (settings.ThemeButtons, settings.ThemeFrames) = Previews("BoardTheme", card, art, click, y,
            BoardLooks.Themes.Length, i => art.ThemePreview(i, PREVIEW_SIZE), settings.OnBoardThemeChosen, pieceOnTile: null);
    }

    // The analysis engine's threads and hash, with a line on what they do.
    private static void BuildAnalysisSection(Transform card, SettingsRows rows, AnalysisSettings analysis, GamePictures art, AudioClip click)
    {
        // These lists are connected to AnalysisSettings, not SettingsManager, and no handlers are
        // attached here.
        float y = rows.Next(LIST_ROW_HEIGHT);
        RowLabel("AnalysisThreadsLabel", card, "setting_analysis_threads_label", y);
        analysis.ThreadsDropdown = DropdownControl("AnalysisThreadsDropdown", card, art, click, new Vector2(0, y - 30));
        analysis.ThreadsDropdown.ItemHeight = LONG_LIST_ITEM_HEIGHT;
        y = rows.Next(LIST_ROW_HEIGHT);
        RowLabel("AnalysisHashLabel", card, "setting_analysis_hash_label", y);
        analysis.HashDropdown = DropdownControl("AnalysisHashDropdown", card, art, click, new Vector2(0, y - 30));
        analysis.HashDropdown.ItemHeight = LONG_LIST_ITEM_HEIGHT;
        // Two short lines: a label draws one line only.
        rows.Next(SECTION_GAP);
        // Each hint line takes half a switch row, 47.5, with its box just as high, so the two read
        // as one paragraph. The call before the loop is made for its effect of moving down; its
        // result is not needed.
        foreach (var term in new[] { "setting_analysis_hint", "setting_analysis_hint_more" })
        {
            y = rows.Next(SWITCH_ROW_HEIGHT / 2);
            var hint = Text(term, card, term, BODY_SIZE * 0.8f, FontFace.Sans, Palette.MutedText, new Vector2(0.5f, 0.5f),
                new Vector2(CARD_WIDTH - 80, SWITCH_ROW_HEIGHT / 2), new Vector2(0, y));
            hint.ShrinkToFit = true;
        }
    }

    // A switch at the card's right, its label from the card's left margin up to the switch's On/Off.
    private const float SWITCH_X = 330, SWITCH_LABEL_X = -170;
    /// <summary>
    /// Has to hold a preview's frame, which is 88 + 12 = 100 high, leaving 30 between the frames of
    /// two rows.
    /// </summary>
    private const float PREVIEW_ROW_HEIGHT = 130;
    private const int PREVIEW_SIZE = 88, PREVIEW_GAP = 18;

    private static void PreviewLabel(string name, Transform card, string term, float y)
    {
        // The box runs from -400 to -40, and the row of previews grows leftwards towards it.
        var label = Text(name, card, term, BODY_SIZE, FontFace.Sans, Palette.Text, new Vector2(0.5f, 0.5f), new Vector2(360, 90), new Vector2(-220, y));
        label.Align = TextAlign.Left;
        label.ShrinkToFit = true;
    }

    // A row of small preview buttons from the card's right margin leftwards, each with a frame that
    // shows while it is the chosen one; a set's knight stands on a light square tile.
    private static (Button[] Buttons, Image[] Frames) Previews(string name, Transform card, GamePictures art, AudioClip click, float y,
        int count, Func<int, Picture> picture, Action<int> chosen, Picture? pieceOnTile)
    {
        var buttons = new Button[count];
        var frames = new Image[count];
        // The centre of the last button: 440 - 40 - 44 = 356, so its right edge is 40 from the
        // card's edge.
        float right = CARD_WIDTH / 2f - 40 - PREVIEW_SIZE / 2f;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            // The last index stands at the right and each one before it 106 further left: four
            // buttons are at 38, 144, 250 and 356. A fifth would put the first at -68, inside the
            // label's box.
            float x = right - (count - 1 - i) * (PREVIEW_SIZE + PREVIEW_GAP);
            // Made before the button so it lies behind it; being 12 larger, it shows as a border
            // of 6 on each side. Both are children of the card, so the frame can be shown or
            // hidden without touching the button.
            var frame = Element(name + "Frame" + i, card, new Vector2(PREVIEW_SIZE + 12, PREVIEW_SIZE + 12), null, new Vector2(x, y));
            frames[i] = frame.AddComponent<Image>();
            frames[i].Color = Palette.Accent;
            frames[i].RaycastTarget = false;
            var obj = Element(name + i, card, new Vector2(PREVIEW_SIZE, PREVIEW_SIZE), null, new Vector2(x, y));
            // With a tile, the button shows the tile and the option's own picture goes on a child
            // above it; without one, the button shows the option directly.
            obj.AddComponent<Image>().Picture = pieceOnTile ?? picture(i);
            if (pieceOnTile != null)
            {
                var piece = Element("Piece", obj.Transform, Vector2.Zero);
                piece.GetComponent<RectTransform>()!.Stretch();
                var image = piece.AddComponent<Image>();
                image.Picture = picture(i);
                // Lets the click through to the button underneath, which the piece covers
                // completely.
                image.RaycastTarget = false;
            }
            buttons[i] = obj.AddComponent<Button>();
            // Uses the copied index for the same reason as the tabs: the loop variable would have
            // reached count by the time of a click.
            buttons[i].OnClick += () => chosen(index);
            obj.AddComponent<AudioSource>().Clip = click;
            obj.AddComponent<ClickSound>();
        }
        return (buttons, frames);
    }
    private static readonly Vector2 SWITCH_LABEL_BOX = new(460, 90);

    // A list's label above it, left-aligned with the list.
    private static void RowLabel(string name, Transform card, string term, float rowCentre, float width = InterfaceArt.DROPDOWN_WIDTH)
    {
        // The box is 60 high and centred 50 above the row's centre, so its top is at 80, the upper
        // edge of a 160-high list row. The width must equal the field's for the left edges to line
        // up.
        var label = Text(name, card, term, BODY_SIZE, FontFace.Sans, Palette.MutedText, new Vector2(0.5f, 0.5f), new Vector2(width, 60), new Vector2(0, rowCentre + 50));
        label.Align = TextAlign.Left;
        label.ShrinkToFit = true;
    }

    /// <summary>
    /// The value between the two buttons gets what remains of the list's width less 20, a gap of 10
    /// on each side.
    /// </summary>
    private const int STEP_BUTTON_WIDTH = 110, STEP_BUTTON_HEIGHT = 90;

    // The opponent's rating under the level list: "−  1650  +" for a custom rating, the player's own
    // for "Match my rating"; hidden while a level is chosen.
    private static OpponentRatingRow RatingRow(Transform parent, GamePictures art, AudioClip click, Vector2 offset)
    {
        var obj = Element("RatingRow", parent, new Vector2(InterfaceArt.DROPDOWN_WIDTH, STEP_BUTTON_HEIGHT), null, offset);
        var row = obj.AddComponent<OpponentRatingRow>();
        row.Value = Text("RatingValue", obj.Transform, "label_custom_rating", BODY_SIZE, FontFace.SansBold, Palette.Text, new Vector2(0.5f, 0.5f),
            new Vector2(InterfaceArt.DROPDOWN_WIDTH - 2 * STEP_BUTTON_WIDTH - 20, STEP_BUTTON_HEIGHT));
        row.Value.ShrinkToFit = true;
        // Each button is anchored to its own end of the row and moved inwards by half its width,
        // so their outer edges match the list above.
        row.Minus = StepButton("BtnRatingDown", obj.Transform, "\u2212", art, click, new Vector2(0f, 0.5f), new Vector2(STEP_BUTTON_WIDTH / 2f, 0));
        row.Plus = StepButton("BtnRatingUp", obj.Transform, "+", art, click, new Vector2(1f, 0.5f), new Vector2(-STEP_BUTTON_WIDTH / 2f, 0));
        row.Minus.OnClick += () => row.Step(-1);
        row.Plus.OnClick += () => row.Step(1);
        // Set inactive last, when its parts and handlers are in place; the settings manager holds
        // the row and decides when it appears.
        obj.SetActive(false);
        return row;
    }

    // A plain button, so quick clicks each count a step.
    private static Button StepButton(string name, Transform parent, string caption, GamePictures art, AudioClip click, Vector2 anchor, Vector2 offset)
    {
        var obj = Element(name, parent, new Vector2(STEP_BUTTON_WIDTH, STEP_BUTTON_HEIGHT), anchor, offset);
        obj.AddComponent<Image>().Picture = art.SecondaryButton(STEP_BUTTON_WIDTH, STEP_BUTTON_HEIGHT);
        var button = obj.AddComponent<Button>();
        obj.AddComponent<AudioSource>().Clip = click;
        obj.AddComponent<ClickSound>();
        var label = Element("Caption", obj.Transform, Vector2.Zero);
        label.GetComponent<RectTransform>()!.Stretch();
        // Built without Text because the caption is a sign to be shown as it is, not a term to
        // look up.
        var text = label.AddComponent<Label>();
        text.Text = caption;
        text.Font = FontFace.SansBold;
        text.FontSize = BUTTON_TEXT_SIZE;
        text.Color = Palette.Text;
        return button;
    }

    // --- templates -------------------------------------------------------------------------------

    private static Template ProgressTemplate(GamePictures art) => new("Progress", obj =>
    {
        // The template's object comes without a RectTransform, unlike those from Element, so it is
        // added here first.
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(InterfaceArt.LOADING_WIDTH, InterfaceArt.LOADING_HEIGHT);
        obj.AddComponent<Image>().Picture = art.LoadingTrack();
        var bar = obj.AddComponent<ProgressFilledImage>();
        // The fill covers the track completely and its FillAmount of 0 makes it start empty; the
        // bar component keeps this image so it can raise the amount.
        var fill = Element("Fill", obj.Transform, Vector2.Zero);
        fill.GetComponent<RectTransform>()!.Stretch();
        bar.Image = fill.AddComponent<Image>();
        bar.Image.Picture = art.LoadingFill();
        bar.Image.FillAmount = 0f;
        // Anchored to the middle of the track's top edge and then moved 60 up, so the 60-high box
        // clears the bar by 30.
        var percent = Element("Percentage", obj.Transform, new Vector2(400, 60), new Vector2(0.5f, 1f));
        percent.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 60);
        bar.txtPercentage = percent.AddComponent<Label>();
        bar.txtPercentage.FontSize = BODY_SIZE;
        bar.txtPercentage.Color = Palette.MutedText;
    });

    private static Template StartButtonTemplate(GamePictures art, AudioClip click) => new("BtnStart", obj =>
    {
        // Has to come before ButtonParts, which expects a RectTransform on the object. No press
        // handler is attached here; that is left to whoever creates the button from the template.
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 0.22f));
        ButtonParts(obj, "btn_start", art.PrimaryButton(), click);
    });

    // --- building blocks -------------------------------------------------------------------------

    private static readonly Lazy<Picture> Emblem = new(MenuArt.Emblem);

    /// <summary>
    /// An empty object filling its parent, so anchors inside it are shares of the whole column.
    /// </summary>
    private static GameObject Panel(string name, Transform parent)
    {
        var panel = new GameObject(name, parent);
        panel.AddComponent<RectTransform>().Stretch();
        return panel;
    }

    /// <summary>
    /// The background is drawn at the card's exact size, so its corners and edges are not
    /// stretched. Children count their offsets from this card, not from the panel.
    /// </summary>
    private static GameObject Card(string name, Transform parent, GamePictures art, int height)
    {
        var card = Element(name, parent, new Vector2(CARD_WIDTH, height), new Vector2(0.5f, CARD_ANCHOR_Y));
        card.AddComponent<Image>().Picture = art.Panel(CARD_WIDTH, height);
        return card;
    }

    /// <summary>
    /// The base of nearly everything here. A null anchor means the parent's centre, a null offset
    /// none. Callers pass a zero size where Stretch or ButtonParts sets the real one afterwards.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? offset = null)
    {
        var obj = new GameObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchor ?? new Vector2(0.5f, 0.5f));
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset ?? Vector2.Zero;
        return obj;
    }

    /// <summary>
    /// The term is a localization key, not the text to show; callers with computed text overwrite
    /// Text on the returned label. The alignment is left at the label's default, which is why
    /// left-aligned rows set it themselves.
    /// </summary>
    private static Label Text(string name, Transform parent, string term, float size, FontFace font, Color color,
        Vector2 anchor, Vector2 box, Vector2? offset = null)
    {
        var label = Element(name, parent, box, anchor, offset).AddComponent<Label>();
        label.Text = Localization.GetText(term);
        label.FontSize = size;
        label.Font = font;
        label.Color = color;
        return label;
    }

    private static AnimButton MenuButton(string name, Transform parent, string term, Picture picture,
        AudioClip click, Vector2 offset)
    {
        // Zero size for now; the picture passed in decides it, so a wider button is had by passing
        // a wider picture.
        var obj = Element(name, parent, Vector2.Zero, new Vector2(0.5f, 0.5f), offset);
        return ButtonParts(obj, term, picture, click);
    }

    // A press-animated button: picture, caption, click sound and the "Press" animation.
    private static AnimButton ButtonParts(GameObject obj, string term, Picture picture, AudioClip click)
    {
        // The object must already have a RectTransform; its position is kept and just its size is
        // replaced by the picture's.
        var rect = obj.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(picture.Width, picture.Height);
        obj.AddComponent<Image>().Picture = picture;
        obj.AddComponent<Button>();
        obj.AddComponent<AudioSource>().Clip = click;
        var animator = obj.AddComponent<Animator>();
        var button = obj.AddComponent<AnimButton>();
        // The AnimButton has to exist by now, because its method is the callback for the end of
        // the press animation. Callers subscribe to OnPressed on the returned button rather than
        // to the inner Button's click.
        PressAnimation.AddStates(animator, button.OnButtonAnimDone);
        var caption = Element("Caption", obj.Transform, Vector2.Zero);
        caption.GetComponent<RectTransform>()!.Stretch();
        var label = caption.AddComponent<Label>();
        label.Text = Localization.GetText(term);
        label.Font = FontFace.SansBold;
        label.FontSize = BUTTON_TEXT_SIZE;
        label.Color = Palette.Text;
        return button;
    }

    private static Dropdown DropdownControl(string name, Transform parent, GamePictures art, AudioClip click, Vector2 offset,
        int width = InterfaceArt.DROPDOWN_WIDTH)
    {
        // The defaults suit a short list of full width; callers with longer lists or narrower
        // fields change the item height and caption insets on the result.
        var obj = Element(name, parent, new Vector2(width, InterfaceArt.DROPDOWN_HEIGHT), null, offset);
        obj.AddComponent<Image>().Picture = art.DropdownBox(width);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.ItemHeight = 96f;
        dropdown.FontSize = BODY_SIZE;
        // The open list in the field's own dark colour, so it stands out over the card.
        dropdown.ListColor = Palette.Background;
        dropdown.SelectedItemColor = Palette.Secondary;
        obj.AddComponent<AudioSource>().Clip = click;
        obj.AddComponent<ClickSound>();
        var caption = Element("Caption", obj.Transform, Vector2.Zero);
        // The right inset of 90 keeps the text off the arrow, which is centred 48 from the right
        // edge.
        caption.GetComponent<RectTransform>()!.Stretch(left: 36, right: 90);
        dropdown.Caption = caption.AddComponent<Label>();
        dropdown.Caption.FontSize = BODY_SIZE;
        dropdown.Caption.Color = Palette.Text;
        dropdown.Caption.Align = TextAlign.Left;
        var arrow = Element("Arrow", obj.Transform, new Vector2(InterfaceArt.ARROW_WIDTH, InterfaceArt.ARROW_HEIGHT), new Vector2(1f, 0.5f), new Vector2(-48, 0));
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Picture = art.DropdownArrow;
        // A press on the arrow has to reach the field behind it, or the list would not open from
        // there.
        arrowImage.RaycastTarget = false;
        return dropdown;
    }

    // A switch: the "on" track under the toggle's own "off" track, which turns clear while on,
    // and the knob with its label, moved by the kit's switch look.
    private static Toggle Switch(string name, Transform parent, GamePictures art, AudioClip click, Vector2 offset)
    {
        var size = new Vector2(InterfaceArt.SWITCH_WIDTH, InterfaceArt.SWITCH_HEIGHT);
        // The holder is what gets placed in the row; both tracks and the On/Off labels are its
        // children, so they move together.
        var holder = Element(name + "Switch", parent, size, null, offset);
        // Built before the toggle so that it lies beneath; it becomes visible when the toggle's
        // own track turns clear.
        var trackOn = Element("TrackOn", holder.Transform, Vector2.Zero);
        trackOn.GetComponent<RectTransform>()!.Stretch();
        var onImage = trackOn.AddComponent<Image>();
        onImage.Picture = art.SwitchTrackOn;
        onImage.RaycastTarget = false;

        var obj = Element(name + "Toggle", holder.Transform, Vector2.Zero);
        obj.GetComponent<RectTransform>()!.Stretch();
        obj.AddComponent<Image>().Picture = art.SwitchTrackOff;
        var toggle = obj.AddComponent<Toggle>();
        obj.AddComponent<ToggleSpriteSwap>();
        obj.AddComponent<AudioSource>().Clip = click;
        obj.AddComponent<ClickSound>();
        var look = obj.AddComponent<ToggleButtonSwitch>();

        // Half of what the knob leaves of the track's height. Applied on all four sides, it makes
        // KnobSpace as high as the knob and gives the same space at either end.
        const float inset = (InterfaceArt.SWITCH_HEIGHT - InterfaceArt.SWITCH_KNOB) / 2f;
        var knobSpace = Element("KnobSpace", obj.Transform, Vector2.Zero);
        knobSpace.GetComponent<RectTransform>()!.Stretch(inset, inset, inset, inset);
        // Anchored to the left end of KnobSpace, the place for "off"; the look component receives
        // its RectTransform in order to move it.
        var knob = Element("Knob", knobSpace.Transform, new Vector2(InterfaceArt.SWITCH_KNOB, InterfaceArt.SWITCH_KNOB), new Vector2(0f, 0.5f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Picture = art.SwitchKnob;
        knobImage.RaycastTarget = false;
        look.mButton = knob.GetComponent<RectTransform>();
        // Both labels have the same place left of the track, so the look has to show one of them
        // at a time. The box is 160 wide and centred 104 from the track, which leaves 24 between
        // them.
        look.mTextOn = SwitchLabel("On", holder.Transform, "sound_on", new Vector2(-InterfaceArt.SWITCH_WIDTH / 2f - 104, 0));
        look.mTextOff = SwitchLabel("Off", holder.Transform, "sound_off", new Vector2(-InterfaceArt.SWITCH_WIDTH / 2f - 104, 0));
        // Comes after the knob and labels are assigned, so the look starts in the off state with
        // its parts present. From then on the toggle's change event drives the same method.
        look.InitState(false);
        toggle.OnValueChanged += look.InitState;
        return toggle;
    }

    private static GameObject SwitchLabel(string name, Transform parent, string term, Vector2 offset)
    {
        var label = Text(name, parent, term, BODY_SIZE, FontFace.Sans, Palette.MutedText, new Vector2(0.5f, 0.5f), new Vector2(160, 60), offset);
        label.Align = TextAlign.Right;
        // The look component stores the label's object, not the Label, so that is what is
        // returned.
        return label.GameObject;
    }
}
