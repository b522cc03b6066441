/*
 * Turns the command line into one content build and reports the outcome as the exit code: 0 for
 * success or help, 1 for content problems, 2 for bad usage. A first argument of "mazes" hands the
 * remaining arguments to the maze command instead, whose result becomes the exit code.
 */
namespace Tumblewise.Content;

internal static class Program
{
    private const string Usage = "usage: Tumblewise.Content --src <content folder> --out <output folder> [--force]";

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "mazes") return Mazes.MazeDocs.Command(args[1..]);
        string? src = null, dst = null;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following argument, so a trailing "--src" falls to default and
                // exits with 2; ++i consumes the value, so the loop never reads it as an option.
                case "--src" when i + 1 < args.Length: src = args[++i]; break;
                case "--out" when i + 1 < args.Length: dst = args[++i]; break;
                case "--force": force = true; break;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"content: unknown argument '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        // Both folders are required, whatever order the options came in.
        if (src is null || dst is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            ContentBuilder.Build(new ContentBuildOptions(src, dst) { Force = force, Log = Console.Out });
            return 0;
        }
        catch (ContentException e)
        {
            // One line per problem, each naming its file, in the form build logs pick up as errors.
            foreach (string problem in e.Problems)
                Console.Error.WriteLine($"content: error: {problem}");
            return 1;
        }
    }
}
