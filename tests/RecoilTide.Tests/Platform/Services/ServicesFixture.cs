/*
 * Gives the services tests one scene, one data folder and one current client, plus helpers that
 * turn asynchronous calls and user input into stepped frames. Await, Click and Tap advance the
 * scene themselves, so a test must count those frames when timing matters. Widget, HasWidget and
 * Texts read the canvas of the current client, which Restart replaces.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.Services;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.Services;

/// <summary>A headless scene with a local game-services client on a temp data folder, a small catalogue,
/// and a way to start the client again on the same folder, as a new run of the game would.</summary>
public sealed class ServicesFixture : IDisposable
{
    public const string Kills = "ach.kills.deckhand";
    public const string FirstBlood = "ach.first.blood.01";
    public const string Board = "rt.board.highscore";

    public ServicesFixture(TempFolder? folder = null)
    {
        Folder = folder ?? new TempFolder();
        // A folder passed in belongs to the caller and outlives this fixture, so that saved state
        // can be carried into another one.
        ownsFolder = folder is null;
        Scene = new TestScene();
        Engine.Screen.Width = 1920;
        Engine.Screen.Height = 1080;
        Client = Start();
    }

    private readonly bool ownsFolder;

    /// <summary>
    /// One configuration is built once and shared by the clients that Start makes, so a restarted
    /// client sees the same catalogue.
    /// </summary>
    public static GameServicesConfiguration Configuration { get; } = new GameServicesConfiguration.Builder()
        .EnableSavedGames()
        .AddAchievement(new AchievementDefinition(FirstBlood, "First blood", "Sink one enemy."))
        .AddAchievement(new AchievementDefinition(Kills, "Deckhand", "Sink 100 enemies.", 100))
        .AddLeaderboard(new LeaderboardDefinition(Board, "High score"))
        .Build();

    public TempFolder Folder { get; }

    public TestScene Scene { get; }

    public Engine Engine => Scene.Engine;

    public LocalGameServices Client { get; private set; }

    public InputState Input => Engine.GetSystem<InputSystem>().State;

    public string StatePath => Folder.File(LocalGameServices.StateFileName);

    /// <summary>A new client on the same folder, initialised and active, as at the next start.</summary>
    public LocalGameServices Restart()
    {
        Client = Start();
        return Client;
    }

    /// <summary>Starts a call and steps until its completion arrives (at most 10 frames); the frames it took.</summary>
    public (bool Success, int Frames) Await(Action<Action<bool>> call)
    {
        bool? result = null;
        call(ok => result = ok);
        // A completion must not arrive inside the call itself, so a client that answers at once
        // fails here. An answer heard during the second step gives a frame count of 2.
        Assert.Null(result);
        int frames = 0;
        while (result is null && frames < 10)
        {
            Scene.Step();
            frames++;
        }

        Assert.NotNull(result);
        return (result!.Value, frames);
    }

    public bool SignInSilently() => Await(done => Client.SignIn(silent: true, done)).Success;

    public void SignInAs(string name) => Assert.True(Client.SignInAs(name, out string problem), problem);

    /// <summary>The widget called <paramref name="name"/> on the services' canvas.</summary>
    public T Widget<T>(string name) where T : Component
    {
        Canvas canvas = Client.Screens.Canvas ?? throw new InvalidOperationException("No services screen is open.");
        Transform? found = FindDeep(canvas.Transform, name);
        return found?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " called " + name + ".");
    }

    /// <summary>
    /// Finds inactive widgets too, unlike Texts, which leaves hidden labels out.
    /// </summary>
    public bool HasWidget(string name) => Client.Screens.Canvas is { } c && FindDeep(c.Transform, name) is not null;

    /// <summary>The texts of every label on the services' canvas, top to bottom as built.</summary>
    public List<string> Texts()
    {
        var texts = new List<string>();
        if (Client.Screens.Canvas is { } canvas)
        {
            Collect(canvas.Transform, texts);
        }

        return texts;
    }

    /// <summary>
    /// Press and release fall in separate frames so that the UI sees both changes; the pointer
    /// stays at the widget's centre for each.
    /// </summary>
    public void Click(Component widget)
    {
        System.Numerics.Vector2 at = widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Input.SetPointer(at, down: true);
        Scene.Step();
        Input.SetPointer(at, down: false);
        Scene.Step();
    }

    /// <summary>
    /// Held replaces the whole button state, so a combination such as Down with FromGamepad has to
    /// be passed in one value. The second step lets the release be seen before the next tap.
    /// </summary>
    public void Tap(InputButtons buttons)
    {
        Input.Held = buttons;
        Scene.Step();
        Input.Held = InputButtons.None;
        Scene.Step();
    }

    public void Dispose()
    {
        // The scene goes first, while the folder its client works on still exists.
        Scene.Dispose();
        if (ownsFolder)
        {
            Folder.Dispose();
        }
    }

    private LocalGameServices Start()
    {
        var client = new LocalGameServices(Engine, Folder.Path);
        client.Initialize(Configuration);
        client.Activate();
        return client;
    }

    /// <summary>
    /// Searches depth first and returns the first match, so a name used twice yields the earlier
    /// one in child order. The starting transform itself is not tested; null means no descendant
    /// has the name.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (Transform child in t.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            if (FindDeep(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    private static void Collect(Transform t, List<string> texts)
    {
        // A parent's label is added before those of its children, which gives the build order that
        // tests compare against.
        if (t.GameObject.GetComponent<TextLabel>() is { } label && label.GameObject.ActiveInHierarchy)
        {
            texts.Add(label.Text);
        }

        foreach (Transform child in t.Children)
        {
            Collect(child, texts);
        }
    }
}
