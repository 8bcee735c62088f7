/*
 * Passes the arguments and console writers to ContentCli.Run, whose result becomes the exit code.
 */
namespace contenttool;

public static class Program
{
    public static int Main(string[] args) => ContentCli.Run(args, Console.Out, Console.Error);
}
