/*
 * Hands the arguments and console streams to ScreenshotCommand.Run and exits with its result.
 */
namespace Marbloom.Screenshots;

public static class Program
{
    public static int Main(string[] args) => ScreenshotCommand.Run(args, Console.Out, Console.Error);
}
