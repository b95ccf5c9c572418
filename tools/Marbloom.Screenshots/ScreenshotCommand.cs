/*
 * Turns the command line into one of two jobs and the outcome into an exit code. Run picks the job
 * by the first word and the argument count, then Check or Compare loads its pictures through
 * Picture.Load and reports one line: success to the output writer, failure to the error writer. A
 * PictureException from either job ends in Run as a message and code 1.
 */
namespace Marbloom.Screenshots;

/// <summary>The command line: checks a window screenshot, or compares it with its reference picture.</summary>
internal static class ScreenshotCommand
{
    public const string USAGE = """
        usage: Marbloom.Screenshots check FILE WIDTH HEIGHT
               Marbloom.Screenshots compare ACTUAL REFERENCE DIFF
        check: FILE is a PNG of WIDTH x HEIGHT pixels that is not blank.
        compare: ACTUAL matches REFERENCE within the tolerance; when it does not, DIFF shows where they differ.
        """;

    /// <summary>0 when the check or comparison passes, 1 when it fails, 2 for a command line that is not understood.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            // A side that fails to parse makes the guard false, so "check a.png 540 0" falls
            // through to Usage and gives 2, not 1.
            return args switch
            {
                ["check", var file, var width, var height] when TryParseSide(width, out var w) && TryParseSide(height, out var h) =>
                    Check(file, w, h, output, error),
                ["compare", var actual, var reference, var diff] => Compare(actual, reference, diff, output, error),
                _ => Usage(error),
            };
        }
        catch (PictureException failure)
        {
            error.WriteLine(failure.Message);
            return 1;
        }
    }

    private static int Check(string file, int width, int height, TextWriter output, TextWriter error)
    {
        var picture = Picture.Load(file);
        if (picture.Width != width || picture.Height != height)
        {
            error.WriteLine($"{file}: {picture.Width} x {picture.Height}, expected {width} x {height}");
            return 1;
        }

        // Problem returns null for a picture that passes, so the pattern matches only a blank one;
        // both counts are set either way.
        if (BlankCheck.Problem(picture, out var colours, out var bright) is { } problem)
        {
            error.WriteLine($"{file}: {problem}");
            return 1;
        }

        output.WriteLine($"{file}: {width} x {height}, {colours} colours, {bright} bright pixels sampled");
        return 0;
    }

    private static int Compare(string actualPath, string referencePath, string diffPath, TextWriter output, TextWriter error)
    {
        var actual = Picture.Load(actualPath);
        var reference = Picture.Load(referencePath);
        // Must come before PictureComparison.Compare, which throws ArgumentException on unequal
        // sizes, and Run catches only PictureException.
        if (actual.Width != reference.Width || actual.Height != reference.Height)
        {
            error.WriteLine($"{actualPath}: {actual.Width} x {actual.Height}, but the reference {referencePath} is {reference.Width} x {reference.Height}");
            return 1;
        }

        var difference = PictureComparison.Compare(actual, reference);
        var tolerance = $"more than {PictureComparison.CHANNEL_TOLERANCE} counts in a channel, {difference.Allowed} allowed";
        if (difference.Matches)
        {
            output.WriteLine($"{actualPath}: matches {referencePath} ({difference.Count} pixels differ by {tolerance})");
            return 0;
        }

        // The diff is written only on a mismatch; a match leaves whatever is already at diffPath.
        // Here Count exceeds Allowed, so at least one pixel differs and the box printed below
        // holds real coordinates.
        PictureComparison.DiffImage(actual, reference).Save(diffPath);
        error.WriteLine(
            $"{actualPath}: {difference.Count} pixels differ from {referencePath} by {tolerance}, " +
            $"within x {difference.Left}..{difference.Right}, y {difference.Top}..{difference.Bottom}; diff: {diffPath}");
        return 1;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+540", "-1" and " 540" fail, as does a number too
    /// large for int; "0" parses but fails the last test.
    /// </summary>
    private static bool TryParseSide(string text, out int side) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out side) && side > 0;

    private static int Usage(TextWriter error)
    {
        error.Write(USAGE);
        return 2;
    }
}
