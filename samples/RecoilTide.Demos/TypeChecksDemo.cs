using RecoilTide.Platform;

namespace RecoilTide.Demos;

/// <summary>
/// Asks the runtime type checks it has not answered before, a few dozen a frame from the second second
/// on (demo "type-checks"): every ordered pair of the engine's, the game's and the host's public types.
/// Each new answer goes into the runtime's table of type checks, which is made again twice as large when
/// an answer finds its slots taken (see <see cref="TypeCheckCache"/>). Run headless, the summary's
/// <c>allocatedBytesPerFrame</c> shows whether that still happens in the steady part: 0 where the host
/// grew the table to its most at the start.
/// </summary>
internal static class TypeChecksDemo
{
    public const string Name = "type-checks";

    /// <summary>The checks start after the summary's warm-up (the first fifth of a run of 2 s or more).</summary>
    public const float StartSeconds = 1f;

    public const int ChecksPerFrame = 40;

    public static void Build(Engine engine)
    {
        Type[] types =
        [
            .. typeof(Engine).Assembly.GetExportedTypes(),
            .. typeof(GameApp).Assembly.GetExportedTypes(),
            .. typeof(Desktop.Program).Assembly.GetExportedTypes(),
        ];
        types = [.. types.Where(t => !t.ContainsGenericParameters)];
        foreach (Type t in types)
        {
            // whatever a first look at a type builds is built now, before the checks
            _ = t.IsAssignableFrom(t);
        }

        engine.CreateObject("Type checks").AddComponent<Checks>().Types = types;
    }

    private sealed class Checks : Component
    {
        private int next;
        private long asked;

        public Type[] Types { get; set; } = [];

        /// <summary>How many of the checks found the one type assignable from the other.</summary>
        private int Assignable { get; set; }

        protected override void Update()
        {
            if (Time.Time < StartSeconds || Types.Length == 0)
            {
                return;
            }

            int pairs = Types.Length * Types.Length;
            for (int i = 0; i < ChecksPerFrame; i++)
            {
                Type target = Types[next / Types.Length];
                Type source = Types[next % Types.Length];
                Assignable += target.IsAssignableFrom(source) ? 1 : 0;
                next = (next + 1) % pairs;
            }

            asked += ChecksPerFrame;
        }

        protected override void OnApplicationQuit() =>
            Log.Info("TypeChecksDemo/Quit", asked + " type checks asked of " + Types.Length + " types (" + Assignable + " assignable)");
    }
}
