/*
 * Parses the arguments, then either prints usage or runs the game; the exit code is 2 for bad
 * arguments, 0 for help, otherwise the launcher's.
 */
namespace gameplay;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = HostOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("ostrum: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        return GameLauncher.Run(options);
    }
}
