/*
 * Builds a screen with a control panel and a scaled-down dialog, wires their events, then hands
 * the dialog's tween, the toggles, the page scroller and the pool label to a Director component.
 * The Director's coroutine plays the part of a user: it opens and closes the dialog, clicks
 * toggles and turns pages, while its Update counts sound players for the label. Mouse clicks and
 * the coroutine share the same Open and Close, which read the tween's present direction and ignore
 * a request that doesn't fit it. The pooler must exist before a toggle is clicked, because the
 * toggle listeners play pooled sounds.
 */
using System.Collections;
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Demos;

/// <summary>
/// The tween components and small widgets in the window (demo "presentation"): a dialog that grows in
/// and shrinks out with one alternating scale tween, colour toggles that play a one-shot sound from the
/// pool on each click, a paged row with its arrows and a page that lights up when it becomes current,
/// and a title whose colour cycles through a repeater. A director clicks through it all by itself so a
/// screenshot shows it moving; the mouse works too.
/// </summary>
internal static class PresentationDemo
{
    public const string Name = "presentation";

    private static readonly Vector2 PageSize = new(420f, 240f);

    public static void Build(Engine engine)
    {
        engine.BackgroundColour = GameScene.SeaColour;
        // The static instance is cleared before a new pooler is made, so a pooler from an earlier
        // scene is not taken for this one; Director.Update reads the same static.
        ObjectPooler.instance = null;
        var pools = new List<Pool>();
        // The list has to be filled before CreatePooler receives it, and Prewarm needs the
        // finished pooler, so these steps keep their order.
        SoundContent.AddPools(pools);
        ObjectPooler pooler = PoolContent.CreatePooler(engine, pools);
        SoundContent.Prewarm(pooler);

        Canvas canvas = UiFactory.CreateCanvas(engine, "Presentation Canvas", theme: GameTheme.Theme);
        Transform root = canvas.Transform;

        Image side = UiFactory.CreatePanel(root, "Controls", new Vector2(760f, 980f));
        side.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(760f, 980f), new Vector2(50f, 0f));
        TextLabel title = UiFactory.CreateText(side.Transform, "Title", "Presentation", 64f, FontWeight.ExtraBold, TextAlignment.UpperLeft);
        title.RectTransform.PlaceTopStrip(40f, 90f, inset: 40f);
        TMProColourTween titleColour = title.GameObject.AddComponent<TMProColourTween>();
        titleColour.fromColour = GameTheme.Text;
        titleColour.targetColour = GameTheme.Accent;
        titleColour.duration = 1.2f;
        titleColour.easeType = Ease.InOutSine;
        // Alternating makes successive runs go from text colour to accent and back, so a full
        // cycle takes two runs of 1.2 s, 2.4 s in all.
        titleColour.isAlternatingTween = true;
        TweenRepeater cycle = title.GameObject.AddComponent<TweenRepeater>();
        cycle.repeatCount = int.MaxValue;
        cycle.repeatingTween = titleColour;
        // The repeater acts when a run completes, so it cannot begin the cycle by itself;
        // Director.Start starts the first run.
        titleColour.OnCompleteTween.AddListener(cycle.TryRepeat);

        TextLabel hint = UiFactory.CreateText(side.Transform, "Hint", "Click a toggle: its colour flips and a pooled sound plays.",
            26f, FontWeight.Regular, TextAlignment.UpperLeft, GameTheme.TextDim);
        hint.RectTransform.PlaceTopStrip(140f, 40f, inset: 40f);

        AudioClip on = ToggleOnSound();
        AudioClip off = ToggleOffSound();
        string[] names = ["Sound", "Music", "Shake"];
        var toggles = new MyColourToggle[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // With i != 1, "Sound" and "Shake" begin on and "Music" begins off, so both looks show
            // at once.
            MyColourToggle toggle = WidgetLooks.CreateColourToggle(side.Transform, names[i], names[i], isOn: i != 1, new Vector2(210f, 88f));
            // The offsets run 40, 270, 500: a step of 230 for a width of 210 leaves a gap of 20.
            toggle.background!.RectTransform.Place(new Vector2(0f, 1f), new Vector2(210f, 88f), new Vector2(40f + i * 230f, -210f));
            // Toggle is declared inside the loop, so each listener holds its own one, and IsOn is
            // read when the event fires, which picks the sound for the new state. A Random.Value
            // between 0 and 1 gives a last argument of 0.95 to 1.05, so repeated clicks vary
            // slightly.
            toggle.OnValueChanged.AddListener(() => SFXPlayer.PlayAt(toggle.IsOn ? on : off, Vector3.Zero, 0.95f + 0.1f * engine.Random.Value));
            toggles[i] = toggle;
        }

        TextLabel pool = UiFactory.CreateText(side.Transform, "Pool", "", 26f, FontWeight.SemiBold, TextAlignment.UpperLeft, GameTheme.TextDim);
        pool.RectTransform.PlaceTopStrip(320f, 40f, inset: 40f);

        MultipanelScroller pages = WidgetLooks.CreateScroller(side.Transform, "Pages", PageSize);
        RectTransform pagesRect = pages.RectTransform();
        // SizeDelta is passed back in, so placing the scroller keeps the size CreateScroller gave
        // it.
        pagesRect.Place(new Vector2(0.5f, 0f), pagesRect.SizeDelta, new Vector2(0f, 250f), new Vector2(0.5f, 0f));
        string[] pageTitles = ["Guns", "Power-ups", "Passives"];
        Colour[] pageColours = [GameTheme.PanelLight, new Colour(0.1f, 0.3f, 0.36f), new Colour(0.2f, 0.2f, 0.36f)];
        for (int i = 0; i < pageTitles.Length; i++)
        {
            Image page = UiFactory.CreateImage(pages.content!.Transform, pageTitles[i], pageColours[i], 24f);
            WidgetLooks.PlacePage(page.RectTransform, i, PageSize);
            // Gives texts such as "Guns  1 / 3". The 3 is written out, so it must change together
            // with pageTitles.
            UiFactory.CreateText(page.Transform, "Label", pageTitles[i] + "  " + (i + 1) + " / 3", 44f, FontWeight.Bold);
        }

        // the middle page glows while it is the current one
        Image middle = pages.content!.Transform.GetChild(1).GameObject.GetComponent<Image>()!;
        // Read before the listeners are attached, so leaving the page restores its own pageColours
        // entry and not the glow.
        Colour middleIdle = middle.Colour;
        OnPanelActiveInitiator glow = middle.GameObject.AddComponent<OnPanelActiveInitiator>();
        // Panel numbers count from 1 while GetChild counts from 0, so panel 2 is the child at
        // index 1, "Power-ups".
        glow.panel = 2;
        glow.OnPanelActive.AddListener(() => middle.Colour = GameTheme.Primary);
        glow.OnPanelInactive.AddListener(() => middle.Colour = middleIdle);
        // Tied to the start of the slide, so the colour changes as the page begins to move and not
        // once it has arrived.
        pages.OnTweenStart.AddListener(glow.OnPanelChanged);

        Button show = UiFactory.CreateButton(side.Transform, "Show", "Show dialog", size: new Vector2(320f, 96f));
        show.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(320f, 96f), new Vector2(0f, 80f), new Vector2(0.5f, 0f));

        // the dialog: one alternating scale tween grows it in and, started again, shrinks it out
        Image dialog = UiFactory.CreatePanel(root, "Dialog", new Vector2(820f, 520f));
        dialog.Colour = GameTheme.PanelLight;
        dialog.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820f, 520f), new Vector2(420f, 0f));
        // Hides the dialog until the first Open and matches pop.fromScale, so that run begins
        // without a jump.
        dialog.Transform.LocalScale = Vector3.Zero;
        TextLabel heading = UiFactory.CreateText(dialog.Transform, "Heading", "Upgrade ready", 56f, FontWeight.ExtraBold, TextAlignment.UpperCenter);
        heading.RectTransform.PlaceTopStrip(50f, 80f, inset: 40f);
        TextLabel body = UiFactory.CreateText(dialog.Transform, "Body",
            "Tidebreaker  level 3  " + RichText.Coloured("+18% damage", GameTheme.Accent), 34f, FontWeight.SemiBold, TextAlignment.UpperCenter);
        body.RectTransform.PlaceTopStrip(160f, 60f, inset: 40f);
        TextLabel cost = UiFactory.CreateText(dialog.Transform, "Cost", "Next level: " + TextFormat.N0(4200) + " Gears",
            30f, FontWeight.Regular, TextAlignment.UpperCenter, GameTheme.TextDim);
        cost.RectTransform.PlaceTopStrip(230f, 50f, inset: 40f);
        Button close = UiFactory.CreateButton(dialog.Transform, "Close", "Close", colour: GameTheme.Secondary, size: new Vector2(280f, 96f));
        close.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(280f, 96f), new Vector2(0f, 60f), new Vector2(0.5f, 0f));
        ScaleTween pop = dialog.GameObject.AddComponent<ScaleTween>();
        pop.fromScale = Vector3.Zero;
        pop.targetScale = Vector3.One;
        pop.duration = 0.45f;
        // Open and Close depend on this: the tween's two ends change places between runs, and
        // comparing them tells which way the next run goes.
        pop.isAlternatingTween = true;
        show.OnClick.AddListener(() => Open(pop));
        close.OnClick.AddListener(() => Close(pop));

        GameObject director = engine.CreateObject("Director");
        // Set must come before the Director's Start, because the first step of its loop already
        // uses pop.
        director.AddComponent<Director>().Set(pop, toggles, pages, pool);
    }

    /// <summary>Grows in with a little overshoot, as the game's dialogs do.</summary>
    private static void Open(ScaleTween pop)
    {
        // Ends of 0 and 1 mean the next run grows, so it may start. With 1 and 0 the dialog has
        // already been opened, and a second request does nothing.
        if (pop.targetScale.X > pop.fromScale.X)
        {
            pop.easeType = Ease.OutBack;
            pop.StartTween();
        }
    }

    /// <summary>
    /// Mirror of Open: runs when the next run shrinks, so closing a dialog that was never opened
    /// has no effect. The ease is set before each start because both directions share one tween.
    /// </summary>
    private static void Close(ScaleTween pop)
    {
        if (pop.targetScale.X < pop.fromScale.X)
        {
            pop.easeType = Ease.InBack;
            pop.StartTween();
        }
    }

    /// <summary>
    /// The null-forgiving operator means a scroller without a RectTransform fails at the first use
    /// of the result, not here.
    /// </summary>
    private static RectTransform RectTransform(this MultipanelScroller scroller) => scroller.GameObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Two overlapping notes, E5 and then B5 a fifth above it, make switching on sound like a rise.
    /// </summary>
    private static AudioClip ToggleOnSound() => new SynthBuffer(0.22f)
        .Tone(Waveform.Triangle, 0f, 0.1f, Notes.Frequency("E5"), 0.5f, Envelope.Pluck(0.09f))
        .Tone(Waveform.Triangle, 0.07f, 0.14f, Notes.Frequency("B5"), 0.5f, Envelope.Pluck(0.13f))
        .Normalise(0.7f).ToClip("toggle on");

    /// <summary>
    /// A single lower note, low-passed and normalised to 0.6 instead of 0.7, sounds duller and
    /// quieter than switching on.
    /// </summary>
    private static AudioClip ToggleOffSound() => new SynthBuffer(0.18f)
        .Tone(Waveform.Triangle, 0f, 0.16f, Notes.Frequency("A4"), 0.5f, Envelope.Pluck(0.14f))
        .LowPass(3000f).Normalise(0.6f).ToClip("toggle off");

    /// <summary>Clicks through the demo on a loop and shows how many sound players are out.</summary>
    private sealed class Director : Component
    {
        private ScaleTween pop = null!;
        private MyColourToggle[] toggles = [];
        private MultipanelScroller pages = null!;
        private TextLabel pool = null!;
        /// <summary>
        /// No count can be -1, so the first Update that finds the pool writes the label, even with
        /// both counts at zero.
        /// </summary>
        private int shownOut = -1;
        private int shownWaiting = -1;

        public void Set(ScaleTween dialog, MyColourToggle[] colourToggles, MultipanelScroller scroller, TextLabel poolText)
        {
            pop = dialog;
            toggles = colourToggles;
            pages = scroller;
            pool = poolText;
        }

        protected override void Start()
        {
            StartCoroutine(Loop());
            // Found by object name, so renaming "Title" in Build would leave the colour still
            // without an error.
            TMProColourTween? title = Engine.Find("Title")?.GetComponent<TMProColourTween>();
            title?.StartTween();
        }

        protected override void Update()
        {
            ObjectPooler? pooler = ObjectPooler.instance;
            // Without a pooler or a sound player pool the label keeps its last text.
            if (pooler is null || !pooler.pools.TryGetValue(PoolNames.SfxPlayer, out Pool? sfx))
            {
                return;
            }

            int waiting = sfx.inactiveObjects.Count;
            // Players in use are counted by scanning the engine's objects for active ones with an
            // SFXPlayer; the pool's inactive list supplies just the waiting ones.
            int playing = 0;
            IReadOnlyList<GameObject> objects = Engine.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                GameObject o = objects[i];
                if (o.ActiveSelf && o.GetComponent<SFXPlayer>() is not null)
                {
                    playing++;
                }
            }

            // The text is rebuilt when a count changes, which spares a new string on the other
            // frames.
            if (playing != shownOut || waiting != shownWaiting)
            {
                shownOut = playing;
                shownWaiting = waiting;
                pool.Text = "Sound players playing: " + playing + "   waiting in pool: " + waiting;
            }
        }

        /// <summary>
        /// One round is six beats of 0.5 s, so 3 s: open at 0, clicks at 0.5 and 1, close at 2. The
        /// 0.45 s dialog tween fits within a beat.
        /// </summary>
        private IEnumerator Loop()
        {
            var beat = new WaitForSeconds(0.5f);
            for (int round = 0; ; round++)
            {
                Open(pop);
                yield return beat;
                // Rounds click toggles 0 and 1, then 1 and 2, then 2 and 0, so three rounds flip
                // each toggle twice and bring it back to its earlier state.
                toggles[round % toggles.Length].Click();
                yield return beat;
                toggles[(round + 1) % toggles.Length].Click();
                // Starting from page 1 of 3 the pages go 2, 3, 2, 3 and so on: at the last page it
                // steps back one, and the next round goes forward again.
                if (pages.currentPanel < pages.numberOfPanels)
                {
                    pages.OnForwardButtonPress();
                }
                else
                {
                    pages.OnBackButtonPress();
                }

                yield return beat;
                yield return beat;
                Close(pop);
                yield return beat;
                yield return beat;
            }
        }
    }
}
