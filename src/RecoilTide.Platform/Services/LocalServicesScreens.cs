/*
 * Shows the local game services' sign-in dialog, achievements and leaderboards, one screen at a
 * time, each built from scratch on a canvas of its own. The Show methods reset the page and call
 * Build, which tears down the old canvas, creates an inactive one, fills it, sets the text entry
 * state and only then activates it; TurnPage runs the same path again with another page number.
 * Typed characters arrive through TakeTyping and edit a buffer that outlives these rebuilds. A
 * sign-in ends either in Choose, when the client accepts the name, or in Close or Detached, which
 * tell the client it was given up.
 */
using System.Globalization;
using System.Numerics;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Platform.Services;

/// <summary>
/// The screens of the local game services, built from the engine's widgets on a canvas of their own above
/// every screen of the game: the sign-in dialog (pick a profile, or type a new name), the achievements
/// and the leaderboards. Mouse, keys and pad work as on the game's own screens; Escape or the pad's Start
/// closes. A screen is taken away with the scene, and a sign-in open then counts as given up.
/// </summary>
public sealed class LocalServicesScreens
{
    /// <summary>Above the game's canvases and its toasts.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>Profiles listed on one page of the sign-in dialog.</summary>
    public const int ProfilesPerPage = 5;

    /// <summary>Rows on one page of the achievements.</summary>
    public const int RowsPerPage = 6;

    /// <summary>The best scores the leaderboard lists.</summary>
    public const int LeaderboardRows = 8;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 PanelSize = new(1160f, 900f);

    private readonly Engine engine;
    private readonly LocalGameServices client;
    private readonly UiTheme theme;
    /// <summary>
    /// Null whenever no screen is open; Build makes a new one for each screen and each page.
    /// </summary>
    private Canvas? canvas;
    /// <summary>
    /// Set only by BuildSignIn and cleared with the screen, so TakeTyping uses a null here to tell
    /// that there is no field to type into.
    /// </summary>
    private TextLabel? nameLabel;
    /// <summary>
    /// Set and cleared together with nameLabel, which lets TakeTyping use it without a null check
    /// of its own. Each rebuild starts it empty, so a page turn drops the last refusal.
    /// </summary>
    private TextLabel? problemLabel;
    /// <summary>
    /// Neither TearDown nor Build touches this buffer, so a half-typed name is still there after
    /// the profile list turns a page.
    /// </summary>
    private readonly System.Text.StringBuilder typedName = new();
    /// <summary>
    /// Counts from 0. On the leaderboards it is the index of the board shown, since each board has
    /// a page to itself.
    /// </summary>
    private int page;

    internal LocalServicesScreens(Engine engine, LocalGameServices client, UiTheme? theme)
    {
        this.engine = engine;
        this.client = client;
        this.theme = theme ?? UiTheme.Default;
    }

    public LocalServicesScreen Showing { get; private set; }

    /// <summary>The open screen's canvas, or null.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>The name in the sign-in dialog's field.</summary>
    public string TypedName => typedName.ToString();

    /// <summary>Why the last name in the dialog was refused, or empty.</summary>
    public string Problem => problemLabel?.Text ?? "";

    /// <summary>The open screen's page (lists longer than a page turn with Previous and Next).</summary>
    public int Page => page;

    internal void ShowSignIn()
    {
        // The buffer must be filled before Build, because the field's label takes its text from it
        // while the dialog is built.
        typedName.Clear().Append(SuggestedName());
        page = 0;
        Build(LocalServicesScreen.SignIn);
    }

    internal void ShowAchievements()
    {
        page = 0;
        Build(LocalServicesScreen.Achievements);
    }

    internal void ShowLeaderboards()
    {
        page = 0;
        Build(LocalServicesScreen.Leaderboards);
    }

    /// <summary>Closes the open screen; a sign-in open counts as given up.</summary>
    public void Close()
    {
        // Read before TearDown, which resets Showing to None.
        LocalServicesScreen was = Showing;
        TearDown();
        if (was == LocalServicesScreen.SignIn)
        {
            // The client is told last, when this object already shows nothing, so a screen opened
            // in answer to the cancel is not torn down here.
            client.CancelInteractive();
        }
    }

    /// <summary>Signs in with the name in the field (the dialog's Create button and Enter in the field).</summary>
    public void SubmitTypedName() => Choose(typedName.ToString());

    /// <summary>Signs in as <paramref name="name"/>: the dialog closes, or stays and says why not.</summary>
    public void Choose(string name)
    {
        // The method is public and can be called with no dialog open; then there is no sign-in to
        // complete and the client is not asked.
        if (Showing != LocalServicesScreen.SignIn)
        {
            return;
        }

        // The client decides whether the name will do. On success the dialog goes through TearDown
        // and not Close, because Close would report the sign-in as given up. On refusal the dialog
        // stays open with the typed name as it was.
        if (client.CompleteInteractive(name, out string problem))
        {
            TearDown();
        }
        else if (problemLabel is not null)
        {
            problemLabel.Text = problem;
        }
    }

    /// <summary>Shows another page of the open list.</summary>
    public void TurnPage(int delta)
    {
        // Counted afresh from the client on each turn, so the limit follows a list that has
        // changed since the screen was built.
        int pages = PageCount();
        // Stops at both ends: with 12 profiles at 5 to a page there are 3 pages, so Next on page 2
        // stays at 2 and nothing is rebuilt. The inner Max keeps the upper bound from becoming -1
        // for an empty list, which would make Clamp throw.
        int next = Math.Clamp(page + delta, 0, Math.Max(0, pages - 1));
        if (next != page)
        {
            page = next;
            // The whole screen is rebuilt, not just its rows, so references to its widgets are
            // stale after this call.
            Build(Showing);
        }
    }

    internal void SubmitTyping()
    {
        if (Showing == LocalServicesScreen.SignIn)
        {
            SubmitTypedName();
        }
    }

    /// <summary>Characters typed this frame go into the name field ('\b' takes the last one away).</summary>
    internal void TakeTyping(ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty || nameLabel is null)
        {
            return;
        }

        bool typedText = false;
        foreach (char c in typed)
        {
            // Line breaks do not count as typing. Otherwise an Enter that arrives as a character
            // would drop the focus from the profile it is meant to press. Backspace does count.
            typedText |= c is not '\r' and not '\n';
            if (c == '\b')
            {
                // Backspace in an empty field does nothing.
                if (typedName.Length > 0)
                {
                    // a surrogate pair goes as one character
                    int cut = typedName.Length >= 2 && char.IsLowSurrogate(typedName[^1]) ? 2 : 1;
                    typedName.Length -= cut;
                }
            }
            else if (!char.IsControl(c) && typedName.Length < ProfileNames.MaxLength * 2)
            {
                // The limit is in UTF-16 units, twice MaxLength, which leaves room for characters
                // that take a surrogate pair: a MaxLength of 20 would allow 40 units. Characters
                // past the limit, and control characters, are dropped without a message.
                typedName.Append(c);
            }
        }

        nameLabel.Text = FieldText();
        // The message was about the name as it stood before this edit.
        problemLabel!.Text = "";
        if (typedText)
        {
            // typing is for the new name: Enter then means it, not the profile that had the focus
            engine.GetSystem<EventSystem>().Focus(null);
        }
    }

    /// <summary>
    /// Counterpart of TearDown for a canvas that is already going away: it resets the same state
    /// but destroys nothing. A field added to one reset belongs in the other too.
    /// </summary>
    internal void Detached()
    {
        // the scene went, and the screen with it
        bool wasSignIn = Showing == LocalServicesScreen.SignIn;
        canvas = null;
        nameLabel = null;
        problemLabel = null;
        Showing = LocalServicesScreen.None;
        // Text entry is state of the input system, not of the canvas, so it would stay on after
        // the dialog had gone.
        engine.GetSystem<InputSystem>().State.TextEntry = false;
        if (wasSignIn)
        {
            client.CancelInteractive();
        }
    }

    /// <summary>
    /// Removes the screen without telling the client anything. That is why Build and a successful
    /// Choose can use it, while Close adds the cancel itself.
    /// </summary>
    private void TearDown()
    {
        // The fields are cleared first and the old canvas is kept in a local, so this object
        // already counts as closed by the time the canvas is destroyed.
        Canvas? old = canvas;
        canvas = null;
        nameLabel = null;
        problemLabel = null;
        Showing = LocalServicesScreen.None;
        engine.GetSystem<InputSystem>().State.TextEntry = false;
        // The canvas may have been destroyed from elsewhere; then only the fields needed
        // resetting.
        if (old is not null && !old.IsDestroyed)
        {
            // Cuts the old driver's link to this object before the destroy, so it cannot act
            // through Owner on the screen that Build may be about to put in its place.
            old.GameObject.GetComponent<ServicesScreenDriver>()!.Owner = null;
            engine.Destroy(old.GameObject);
        }
    }

    /// <summary>
    /// The single way to a new screen, used for opening and for page turns. The caller sets page,
    /// and for sign-in typedName, beforehand, since the Build methods read both.
    /// </summary>
    private void Build(LocalServicesScreen screen)
    {
        TearDown();
        // Must follow TearDown, which sets Showing to None.
        Showing = screen;
        // Created inactive so that nothing half-built is shown; it is switched on once all widgets
        // are in place.
        canvas = UiFactory.CreateCanvas(engine, "GameServicesCanvas", CanvasSortOrder, theme: theme, active: false);
        canvas.GameObject.AddComponent<ServicesScreenDriver>().Owner = this;
        Transform root = canvas.Transform;

        // the backdrop takes every click around the panel, so nothing under it is pressed
        Image backdrop = UiFactory.CreateImage(root, "Backdrop", theme.Backdrop);
        backdrop.RectTransform.Stretch();
        Image panel = UiFactory.CreatePanel(root, "Panel", PanelSize);
        // solid: the lists must not read over the screen behind
        panel.Colour = new Colour(theme.Panel.R, theme.Panel.G, theme.Panel.B, 1f);
        panel.RectTransform.Place(Centre, PanelSize);
        Transform card = panel.Transform;

        switch (screen)
        {
            case LocalServicesScreen.SignIn:
                BuildSignIn(card);
                break;
            case LocalServicesScreen.Achievements:
                BuildAchievements(card);
                break;
            default:
                BuildLeaderboards(card);
                break;
        }

        // Only the sign-in dialog takes text; the other screens leave text entry off.
        engine.GetSystem<InputSystem>().State.TextEntry = screen == LocalServicesScreen.SignIn;
        canvas.GameObject.SetActive(true);

        // a player on keys or a pad keeps a focus: on the first profile, else the dialog's own button
        EventSystem events = engine.GetSystem<EventSystem>();
        if (events.FocusVisible)
        {
            // The controls are new objects after each rebuild, so the focus has to be given again
            // after a page turn as well.
            events.Focus(FirstControl(root));
        }
    }

    /// <summary>
    /// Tries the names in order and takes the first control that exists and can be pressed. An
    /// achievements list on a middle page gives NextPage, so the player can keep turning; on the
    /// last page Next is disabled and CloseButton gets the focus. The names must match those given
    /// in the Build methods, or the control is silently passed over.
    /// </summary>
    private static Selectable? FirstControl(Transform root)
    {
        string[] order = ["Profile0", "CreateButton", "NextPage", "CloseButton"];
        foreach (string name in order)
        {
            if (Find(root, name)?.GameObject.GetComponent<Selectable>() is { } control && control.IsInteractable())
            {
                return control;
            }
        }

        return null;
    }

    /// <summary>
    /// Searches depth first, a child before its own descendants, and returns the first match or
    /// null. The starting transform itself is not tested.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        foreach (Transform child in t.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            if (Find(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    private void BuildSignIn(Transform card)
    {
        Title(card, "Sign in to game services");
        IReadOnlyList<ProfileSummary> profiles = client.Profiles;
        Subtitle(card, profiles.Count == 0
            ? "Make a profile: your achievements and best scores are kept under its name."
            : "Pick your profile, or make a new one.");

        // With 7 profiles, page 1 starts at index 5 and lists indexes 5 and 6.
        int first = page * ProfilesPerPage;
        // with pages, the list makes room for Previous and Next beside it
        float column = profiles.Count > ProfilesPerPage ? -150f : 0f;
        for (int i = first; i < Math.Min(profiles.Count, first + ProfilesPerPage); i++)
        {
            // A local of the loop body, so each button's handler keeps the name of its own row.
            string name = profiles[i].Name;
            // Numbered from 0 on each page, not by place in the whole list, so FirstControl finds
            // Profile0 on any page that lists a profile.
            Button pick = UiFactory.CreateButton(card, "Profile" + (i - first).ToString(CultureInfo.InvariantCulture), name, () => Choose(name),
                theme.Secondary, new Vector2(640f, 72f));
            TextLabel label = UiFactory.LabelOf(pick)!;
            // Names are typed by players, so characters that look like markup must show as they
            // are.
            label.RichText = false;
            label.Wrap = false;
            // Rows are 72 high and 84 apart, leaving a gap of 12; the fifth is placed at -536.
            pick.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(640f, 72f), new Vector2(column, -200f - (i - first) * 84f));
        }

        // Centred at 330 and 200 wide, the paging buttons start at 230, clear of the list, whose
        // right edge is at 170 once shifted by -150.
        AddPaging(card, profiles.Count, ProfilesPerPage, new Vector2(330f, -200f));

        TextLabel newLabel = UiFactory.CreateText(card, "NewProfileLabel", "New profile", 28f, FontWeight.SemiBold, TextAlignment.MiddleLeft, theme.TextDim);
        newLabel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(960f, 40f), new Vector2(0f, 262f));

        Image field = UiFactory.CreateImage(card, "NameField", theme.Track, theme.ButtonRadius);
        field.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620f, 80f), new Vector2(-170f, 176f));
        // Takes the text from the buffer, so a rebuilt dialog shows what was typed before the page
        // turn.
        nameLabel = UiFactory.CreateText(field.Transform, "Text", FieldText(), 34f, FontWeight.SemiBold, TextAlignment.MiddleLeft);
        nameLabel.RichText = false;
        nameLabel.Wrap = false;
        nameLabel.RaycastTarget = false;
        nameLabel.RectTransform.Stretch(20f);

        // The handler reads the buffer when pressed, so it submits the name as it stands then, not
        // as it was when the dialog was built.
        Button create = UiFactory.CreateButton(card, "CreateButton", "Sign in", SubmitTypedName, theme.Primary, new Vector2(320f, 80f));
        create.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(320f, 80f), new Vector2(320f, 176f));

        problemLabel = UiFactory.CreateText(card, "Problem", "", 26f, FontWeight.SemiBold, TextAlignment.MiddleCenter, theme.Danger);
        problemLabel.RaycastTarget = false;
        problemLabel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 40f), new Vector2(0f, 114f));

        CloseButton(card, "Cancel");
    }

    private void BuildAchievements(Transform card)
    {
        IReadOnlyList<AchievementProgress> all = client.AchievementsOfSignedIn();
        int unlocked = 0;
        foreach (AchievementProgress a in all)
        {
            // Counted over the whole list, not just the page shown, for the total in the subtitle.
            unlocked += a.Unlocked ? 1 : 0;
        }

        Title(card, "Achievements");
        Subtitle(card, client.UserName + "  ·  " + unlocked.ToString(CultureInfo.InvariantCulture) + " of " +
            all.Count.ToString(CultureInfo.InvariantCulture) + " unlocked");

        int first = page * RowsPerPage;
        for (int i = first; i < Math.Min(all.Count, first + RowsPerPage); i++)
        {
            AchievementProgress a = all[i];
            Image row = Row(card, i - first);
            Image mark = UiFactory.CreateImage(row.Transform, "Mark", a.Unlocked ? theme.Accent : theme.Track, 22f);
            mark.RaycastTarget = false;
            mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(24f, 0f));
            RowText(row, "Title", a.Definition.Title, 30f, FontWeight.Bold, theme.Text, 14f, new Vector2(84f, 0f), 640f);
            RowText(row, "Description", a.Definition.Description, 22f, FontWeight.Regular, theme.TextDim, -22f, new Vector2(84f, 0f), 760f);
            // Unlocked wins over progress. A locked achievement reads like "1,250 / 5,000" when it
            // is incremental and plain "Locked" otherwise.
            string state = a.Unlocked ? "Unlocked"
                : a.Definition.IsIncremental
                    ? a.Steps.ToString("N0", CultureInfo.InvariantCulture) + " / " + a.Definition.TotalSteps.ToString("N0", CultureInfo.InvariantCulture)
                    : "Locked";
            TextLabel s = UiFactory.CreateText(row.Transform, "State", state, 28f, FontWeight.Bold, TextAlignment.MiddleRight,
                a.Unlocked ? theme.Accent : theme.TextDim);
            s.RaycastTarget = false;
            s.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(220f, 60f), new Vector2(-24f, 0f));
            // The bar is only for progress still under way; unlocked and one-step achievements
            // have none.
            if (a.Definition.IsIncremental && !a.Unlocked)
            {
                Image track = UiFactory.CreateImage(row.Transform, "Progress", theme.Track, 4f);
                track.RaycastTarget = false;
                track.RectTransform.Place(new Vector2(1f, 0f), new Vector2(220f, 8f), new Vector2(-24f, 12f));
                Image fill = UiFactory.CreateImage(track.Transform, "Fill", theme.Accent, 4f);
                fill.RaycastTarget = false;
                // The fill is a share of the 220-wide track: 30 of 120 steps give 0.25 and a width
                // of 55. The cast avoids integer division, which would give 0 until the last step,
                // and the clamp keeps the fill inside the track.
                fill.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(220f * Math.Clamp(a.Steps / (float)a.Definition.TotalSteps, 0f, 1f), 8f));
            }
        }

        if (all.Count == 0)
        {
            EmptyNote(card, "This game has no achievements yet.");
        }

        AddPaging(card, all.Count, RowsPerPage, null);
        CloseButton(card, "Close");
    }

    private void BuildLeaderboards(Transform card)
    {
        IReadOnlyList<LeaderboardDefinition> boards = client.Configuration?.Leaderboards ?? Array.Empty<LeaderboardDefinition>();
        // The page picks the board. Min keeps the index valid if there are fewer boards now than
        // when the page was chosen: page 2 with 2 boards shows the board at index 1.
        LeaderboardDefinition? board = boards.Count == 0 ? null : boards[Math.Min(page, boards.Count - 1)];
        Title(card, board?.Title ?? "Leaderboards");
        // a board shared through a store holds other machines' players too
        Subtitle(card, client.SharedScores is null ? "The best scores on this computer" : "The best scores of everyone who shares this store");
        IReadOnlyList<LeaderboardEntry> rows = board is null ? Array.Empty<LeaderboardEntry>() : client.Leaderboard(board.Id);
        int shown = Math.Min(rows.Count, LeaderboardRows);
        for (int i = 0; i < shown; i++)
        {
            LeaderboardEntry e = rows[i];
            // With 20 scores and the player ranked 14, rows 0 to 6 show the first seven entries
            // and row 7 shows rank 14 in place of the eighth. A player already within the rows
            // shown changes nothing.
            if (i == shown - 1)
            {
                // a player below the rows shown still sees their own place, in the last row
                foreach (LeaderboardEntry mine in rows)
                {
                    if (mine.IsSignedIn && mine.Rank > shown)
                    {
                        e = mine;
                    }
                }
            }

            // Eight rows fit only at the compact height; see Row.
            Image row = Row(card, i, compact: true);
            if (e.IsSignedIn)
            {
                row.Colour = theme.Primary;
            }

            RowText(row, "Rank", e.Rank.ToString(CultureInfo.InvariantCulture) + ".", 30f, FontWeight.Bold, theme.TextDim, 0f, new Vector2(24f, 0f), 80f);
            RowText(row, "Name", e.IsSignedIn ? e.Name + "  (you)" : e.Name, 30f, FontWeight.Bold, theme.Text, 0f, new Vector2(110f, 0f), 640f);
            TextLabel score = UiFactory.CreateText(row.Transform, "Score", e.Score.ToString("N0", CultureInfo.InvariantCulture), 30f,
                FontWeight.Bold, TextAlignment.MiddleRight, theme.Text);
            score.RaycastTarget = false;
            score.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(300f, 56f), new Vector2(-24f, 0f));
        }

        if (rows.Count == 0)
        {
            EmptyNote(card, "No scores yet: play a round.");
        }

        // more than one board: Previous and Next go through them
        AddPaging(card, boards.Count, 1, null);
        CloseButton(card, "Close");
    }

    /// <summary>
    /// Must agree with the counts that the Build methods give to AddPaging. Otherwise Next could be
    /// enabled for a page that TurnPage refuses, or disabled before the last one.
    /// </summary>
    private int PageCount() => Showing switch
    {
        LocalServicesScreen.SignIn => Pages(client.Profiles.Count, ProfilesPerPage),
        LocalServicesScreen.Achievements => Pages(client.AchievementsOfSignedIn().Count, RowsPerPage),
        LocalServicesScreen.Leaderboards => client.Configuration?.Leaderboards.Count ?? 0,
        _ => 0,
    };

    /// <summary>
    /// Division rounded up: 11 items at 5 to a page give 15 / 5 = 3 pages, 10 give 14 / 5 = 2, and
    /// an empty list gives 0.
    /// </summary>
    private static int Pages(int count, int perPage) => (count + perPage - 1) / perPage;

    /// <summary>Previous and Next when the list has more than one page: stacked beside the list at
    /// <paramref name="beside"/>, or else flanking the close button.</summary>
    private void AddPaging(Transform card, int count, int perPage, Vector2? beside)
    {
        int pages = Pages(count, perPage);
        // An empty list and a single page both do without the buttons.
        if (pages <= 1)
        {
            return;
        }

        var size = new Vector2(200f, 64f);
        Button previous = UiFactory.CreateButton(card, "PreviousPage", "Previous", () => TurnPage(-1), theme.Secondary, size);
        Button next = UiFactory.CreateButton(card, "NextPage", "Next", () => TurnPage(+1), theme.Secondary, size);
        if (beside is { } at)
        {
            previous.RectTransform.Place(new Vector2(0.5f, 1f), size, at);
            next.RectTransform.Place(new Vector2(0.5f, 1f), size, at + new Vector2(0f, -84f));
        }
        else
        {
            previous.RectTransform.Place(new Vector2(0.5f, 0f), size, new Vector2(-340f, 36f));
            next.RectTransform.Place(new Vector2(0.5f, 0f), size, new Vector2(340f, 36f));
        }

        // Disabled at the ends of the list. FirstControl relies on this to pass over Next on the
        // last page.
        previous.Interactable = page > 0;
        next.Interactable = page < pages - 1;
    }

    private void Title(Transform card, string text)
    {
        TextLabel title = UiFactory.CreateText(card, "Title", text, 54f, FontWeight.ExtraBold, TextAlignment.MiddleCenter, theme.Text);
        title.RaycastTarget = false;
        title.RectTransform.PlaceTopStrip(36f, 72f, 40f);
    }

    private void Subtitle(Transform card, string text)
    {
        TextLabel sub = UiFactory.CreateText(card, "Subtitle", text, 28f, FontWeight.SemiBold, TextAlignment.MiddleCenter, theme.TextDim);
        sub.RaycastTarget = false;
        // The achievements screen puts the user's name in here, so markup stays off as on the
        // profile buttons.
        sub.RichText = false;
        sub.RectTransform.PlaceTopStrip(112f, 44f, 40f);
    }

    private void EmptyNote(Transform card, string text)
    {
        TextLabel note = UiFactory.CreateText(card, "Empty", text, 30f, FontWeight.SemiBold, TextAlignment.MiddleCenter, theme.TextDim);
        note.RaycastTarget = false;
        note.RectTransform.PlaceTopStrip(360f, 60f, 40f);
    }

    /// <summary>
    /// Both layouts end 748 below the panel's top: six full rows at 180 + 5 × 96 + 88, eight
    /// compact ones at 180 + 7 × 72 + 64. A seventh full row would reach 844 and run into the close
    /// button, so RowsPerPage and LeaderboardRows cannot grow without changing these sizes.
    /// </summary>
    private Image Row(Transform card, int index, bool compact = false)
    {
        float height = compact ? 64f : 88f;
        float step = compact ? 72f : 96f;
        Image row = UiFactory.CreateImage(card, "Row" + index.ToString(CultureInfo.InvariantCulture), theme.PanelLight, 12f);
        row.RaycastTarget = false;
        row.RectTransform.PlaceTopStrip(180f + index * step, height, 40f);
        return row;
    }

    /// <summary>
    /// The text is anchored at the middle of the row's left edge: left gives its starting point and
    /// y moves it up or down from the middle, which is how a title (14) and a description (-22)
    /// share one row.
    /// </summary>
    private static void RowText(Image row, string name, string text, float size, FontWeight weight, Colour colour, float y, Vector2 left, float width)
    {
        TextLabel label = UiFactory.CreateText(row.Transform, name, text, size, weight, TextAlignment.MiddleLeft, colour);
        label.RaycastTarget = false;
        label.RichText = false;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(width, size + 8f), left + new Vector2(0f, y), new Vector2(0f, 0.5f));
    }

    /// <summary>
    /// Shared by the three screens. It runs Close, so on the sign-in dialog, where it reads Cancel,
    /// pressing it also gives up the sign-in.
    /// </summary>
    private void CloseButton(Transform card, string text)
    {
        Button close = UiFactory.CreateButton(card, "CloseButton", text, Close, theme.Secondary, new Vector2(300f, 80f));
        close.Role = ButtonRole.Cancel;
        close.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(0f, 28f));
    }

    /// <summary>
    /// The bar is added for display only and is not in typedName, so it is not part of the name
    /// submitted.
    /// </summary>
    private string FieldText()
    {
        // the caret shows where typing goes
        return typedName.ToString() + "|";
    }

    private string SuggestedName()
    {
        IReadOnlyList<ProfileSummary> profiles = client.Profiles;
        // Starts one past the number of profiles, so with 2 profiles the first try is "Player 3",
        // then "Player 4" if that is taken. Lower numbers are not tried, even when free.
        for (int n = profiles.Count + 1; ; n++)
        {
            string name = "Player " + n.ToString(CultureInfo.InvariantCulture);
            string id = ProfileNames.IdOf(name);
            bool taken = false;
            foreach (ProfileSummary p in profiles)
            {
                // Compares ids, not the names as written, so a profile whose differently written
                // name gives the same id also counts as taken.
                taken |= p.Id == id;
            }

            if (!taken)
            {
                return name;
            }
        }
    }
}
