/*
 * Reads the level table, plots its rows to the picture path, and exits with 0, 2 for a wrong
 * argument count or 1 for file or data errors.
 */
using Marbloom.LevelPlot;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Marbloom.LevelPlot <level-bots.tsv> <curve.png>");
    return 2;
}
try
{
    var rows = LevelTable.Read(args[0]);
    CurvePlot.Write(rows, args[1]);
    // Rows can share a level or a bot, so distinct values are counted.
    Console.WriteLine($"{args[1]}: {rows.Select(row => row.Level).Distinct().Count()} levels, {rows.Select(row => row.Bot).Distinct().Count()} bots");
    return 0;
}
catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(error.Message);
    return 1;
}
