using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Demos;

/// <summary>
/// Runs one demo scene in the game's own host: <c>RecoilTide.Demos NAME [game options]</c>. The options
/// are the game's (--seconds, --screenshot, --data-dir, --headless...). "save-stress" saves the game
/// over and over until killed, for the crash tests of the save file. "text-sizes" runs the game with its
/// labels' texts drawn at every size until the text atlases have filled (see <see cref="TextSizesDemo"/>).
/// </summary>
public static class Program
{
    public const string SaveStress = "save-stress";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "-?")
        {
            TextWriter writer = args.Length == 0 ? Console.Error : Console.Out;
            writer.WriteLine("Usage: RecoilTide.Demos NAME [options of the game]");
            writer.WriteLine("Names: " + string.Join(", ", DemoScenes.Names) + ", " + TextSizesDemo.Name + ", " + SaveStress);
            return args.Length == 0 ? CommandLine.UsageError : 0;
        }

        string name = args[0];
        string[] rest = args[1..];
        if (name == SaveStress)
        {
            return CommandLine.Run(rest, RunSaveStress, Console.Out, Console.Error);
        }

        if (name == TextSizesDemo.Name)
        {
            return CommandLine.Run(rest, options => Desktop.Program.Launch(options, scene: null, [new TextSizesDemo()]), Console.Out, Console.Error);
        }

        if (DemoScenes.Find(name) is not { } scene)
        {
            Console.Error.WriteLine("Unknown demo '" + name + "'. Demos: " + string.Join(", ", DemoScenes.Names) + ", " + TextSizesDemo.Name + ", " + SaveStress);
            return CommandLine.UsageError;
        }

        return CommandLine.Run(rest, options => Desktop.Program.Launch(options, scene), Console.Out, Console.Error);
    }

    private static int RunSaveStress(LaunchOptions options)
    {
        if (!Desktop.Program.TryPrepareDataFolder(options.DataDirectory, out string folder, out string problem))
        {
            Console.Error.WriteLine("Cannot use the data folder '" + (options.DataDirectory ?? folder) + "': " + problem);
            return 1;
        }

        return SaveStressRunner.Run(folder, Console.Out);
    }
}
