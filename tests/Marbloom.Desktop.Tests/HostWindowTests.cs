/*
 * Runs the host program in child processes and checks it from outside: its exit code, its console
 * lines, the files it leaves and the pixels of its screenshots. HostProcess.Run returns the exit
 * code and both output streams. The drawing tests then decode the screenshot with ReadPng and look
 * at it through Pixel, for one exact colour, or CountInBand, for enough pixels in a colour range.
 * xUnit makes a new instance for each test case, so each has its own _folder, which Dispose
 * deletes afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Marbloom.Desktop.Tests;

public sealed class HostWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marbloom-host-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static ImageResult ReadPng(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>
    /// The data holds four bytes a pixel, row after row from the top, and alpha is left out of the
    /// result. In a 540-pixel-wide image (5, 950) starts at byte (950 * 540 + 5) * 4 = 2052020. An
    /// x past the width would read from the next row instead of failing.
    /// </summary>
    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Counts over the full width, with the top row included and the bottom row not: 120 to 210 in
    /// a 540-pixel-wide image is 90 rows, or 48600 pixels. The callers ask for a minimum count, so
    /// the exact shape and place of a glyph or sprite inside the band do not matter.
    /// </summary>
    private static int CountInBand(ImageResult image, int top, int bottom, Func<(int R, int G, int B), bool> wanted)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (wanted(Pixel(image, x, y)))
                    count++;
            }
        }

        return count;
    }

    [Fact]
    public void The_first_scene_is_drawn_with_its_text_markup_colours_and_sprites()
    {
        var shot = Path.Combine(_folder, "shot.png");
        var data = Path.Combine(_folder, "data");

        var run = HostProcess.Run("--scene", "main", "--frames", "30", "--screenshot", shot, "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Font: primary ", run.Output, StringComparison.Ordinal);
        var image = ReadPng(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.Equal((0x2B, 0x21, 0x40), Pixel(image, 5, 950));

        // The white title sits 120 to 210 pixels from the top; the tagline's markup word is orange (#FFB347).
        Assert.True(CountInBand(image, 120, 210, p => p is { R: > 240, G: > 240, B: > 240 }) > 500, "no white title pixels");
        Assert.True(CountInBand(image, 220, 260, p => p is { R: > 230, G: > 150 and < 200, B: < 100 }) > 30, "no orange markup pixels");
        // Blue is measured against red rather than by a fixed value, so lighter and darker parts
        // of the marble both count.
        Assert.True(CountInBand(image, 330, 560, p => p.B > p.R + 80) > 1000, "no blue marble sprite");
    }

    [Fact]
    public void The_threads_scene_draws_its_strings_buttons_and_holes_through_the_camera()
    {
        var shot = Path.Combine(_folder, "threads.png");

        var run = HostProcess.Run("--scene", "threads", "--frames", "180", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.Errors);
        // A run can log an error and still end with 0, so the log is checked besides the exit
        // code.
        Assert.DoesNotContain("[Exception]", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", run.Errors, StringComparison.Ordinal);
        var image = ReadPng(shot);
        // Thread colour #F4E9D8 between the rail and the buttons; the teal, gold and coral buttons on one row below.
        Assert.True(CountInBand(image, 110, 380, p => p is { R: > 220, G: > 210, B: > 190 and < 235 }) > 300, "no thread pixels");
        // Teal needs red below 90 and gold needs it above 220, so no pixel of this shared band can
        // count for both buttons.
        Assert.True(CountInBand(image, 395, 450, p => p is { R: < 90, G: > 150, B: > 140 }) > 1000, "no teal button");
        Assert.True(CountInBand(image, 395, 450, p => p is { R: > 220, G: > 160 and < 210, B: < 90 }) > 1000, "no gold button");
        Assert.True(CountInBand(image, 650, 690, p => p is { R: > 220, G: > 210, B: > 240 }) > 50, "no hole rings");
    }

    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("540x1170", 540, 1170)]
    public void The_window_takes_the_size_asked_for(string size, int width, int height)
    {
        var shot = Path.Combine(_folder, "sized.png");

        // A bottom safe area is set as well, and the screenshot must still have the full size
        // asked for.
        var run = HostProcess.Run("--frames", "5", "--size", size, "--safe-area-bottom", "48", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.Errors);
        var image = ReadPng(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [Fact]
    public void A_landscape_window_shows_the_title_in_a_centred_portrait_column_between_dark_bands()
    {
        var shot = Path.Combine(_folder, "landscape.png");

        var run = HostProcess.Run("--frames", "30", "--size", "1280x720", "--offline", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.Errors);
        var image = ReadPng(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The stage is 405 pixels wide from x = 437; the bands on either side are one colour top to bottom.
        foreach (var (x, y) in new[] { (0, 0), (436, 360), (842, 5), (1279, 719) })
            Assert.Equal((10, 8, 16), Pixel(image, x, y));
        // With the stage covering x = 437 to 841, the points at 436 and 842 above lie just outside
        // it, and 440 and 838 just inside. Together they pin both edges to within a few pixels.
        Assert.Equal((0x2B, 0x21, 0x40), Pixel(image, 440, 700));
        Assert.Equal((0x2B, 0x21, 0x40), Pixel(image, 838, 700));
    }

    [Fact]
    public void Start_up_creates_every_setting_in_the_data_folder_and_a_second_run_keeps_them()
    {
        var data = Path.Combine(_folder, "data");
        Assert.Equal(0, HostProcess.Run("--frames", "2", "--offline", "--data-dir", data).ExitCode);
        // Taken before the second run, so the list compared below is what the first start alone
        // created.
        var files = Directory.GetFiles(data).Select(f => Path.GetFileName(f)).Order().ToArray();
        // The game scene counts every start, so only the session counter (and the log) is written again.
        var written = new[] { Path.Combine(data, "sessions.txt"), Path.Combine(data, "marbloom.log") };
        // ToDictionary reads the times at once. A lazy query would read them after the second run
        // and compare each file with itself.
        var stamps = Directory.GetFiles(data).Where(f => !written.Contains(f)).ToDictionary(f => f, File.GetLastWriteTimeUtc);

        Assert.Equal(0, HostProcess.Run("--frames", "2", "--offline", "--data-dir", data).ExitCode);

        // The list is exact and sorted, so a setting that gains or loses a file has to be changed
        // here too.
        Assert.Equal<string>(
            ["board.txt", "haptic.txt", "lastboards.txt", "learnedbloom.txt", "learnedbloomlength.txt", "learnedchain.txt", "levelstars.txt", "marbloom.log",
             "music.txt", "publicid.txt", "publicname.txt", "score.txt", "sessions.txt", "sound.txt", "submissions.txt", "tickets.txt",
             "week.txt", "weeklyscore.txt"],
            files);
        // Even a rewrite with the same content moves the write time, so this shows the settings
        // were left untouched, not just unchanged in value.
        Assert.All(stamps, s => Assert.Equal(s.Value, File.GetLastWriteTimeUtc(s.Key)));
    }

    [Fact]
    public void Each_launch_keeps_its_startup_compile_profile_in_the_cache_folder_and_a_damaged_one_is_replaced()
    {
        var cache = Path.Combine(_folder, "cache");
        // Points the child process at a cache folder inside the test's own, so the profile of the
        // user running the tests is neither read nor replaced.
        var environment = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };
        string[] arguments = ["--scene", "game", "--frames", "1", "--offline", "--data-dir", Path.Combine(_folder, "data")];

        Assert.Equal(0, HostProcess.Run(environment, arguments).ExitCode);
        var profile = Assert.Single(Directory.GetFiles(Path.Combine(cache, "marbloom"), "startup-*.jitprofile"));
        Assert.True(new FileInfo(profile).Length > 1024);

        var damage = new byte[4096];
        new Random(7).NextBytes(damage);
        File.WriteAllBytes(profile, damage);
        var run = HostProcess.Run(environment, arguments);

        Assert.True(run.ExitCode == 0, run.Errors);
        // The first frame was reached in spite of the damaged profile.
        Assert.Matches(new Regex(@"^First frame: \d+ ms after launch$", RegexOptions.Multiline), run.Output);
        // The profile is read again under the same name, so the second run must have written over
        // the damage in place.
        Assert.NotEqual(damage, File.ReadAllBytes(profile));
    }

    /// <summary>
    /// The first 60 frames count as start-up, so 120 frames leave 120 - 60 = 60 steady ones, and a
    /// run of 1 leaves none and prints no statistics.
    /// </summary>
    [Theory]
    [InlineData(120, 60)]
    [InlineData(1, 0)]
    public void A_counted_run_prints_its_first_frame_and_its_steady_frame_statistics(int frames, int steady)
    {
        var run = HostProcess.Run("--scene", "game", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--offline", "--seed", "7", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.Errors);
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Single(lines, l => Regex.IsMatch(l, @"^First frame: \d+ ms after launch$"));
        if (steady == 0)
        {
            Assert.Single(lines, l => l == "Frame time: no steady frames (the first 60 frames are start-up)");
            Assert.DoesNotContain(lines, l => l.StartsWith("Allocated:", StringComparison.Ordinal));
            return;
        }

        // Holds two capture groups, p50 and p99, so the max that follows it in the next two
        // patterns is group 3. Milliseconds is called with these numbers, and another group in
        // here would shift them.
        const string SPREAD = @"p50 (\d+\.\d\d) ms, p99 (\d+\.\d\d) ms";
        var work = Regex.Match(run.Output, $@"^Frame time: {SPREAD}, max (\d+\.\d\d) ms over {steady} steady frames \(the work: .*, without the pacing wait.*\)$", RegexOptions.Multiline);
        var interval = Regex.Match(run.Output, $@"^Frame interval: {SPREAD}, max (\d+\.\d\d) ms over {steady} steady frames \(.*with the pacing wait\)$", RegexOptions.Multiline);
        Assert.True(work.Success && interval.Success, run.Output);
        Assert.Matches($@"(?m)^Frame parts: update {SPREAD}; drawing {SPREAD}; present {SPREAD}$", run.Output);
        Assert.Matches($@"(?m)^Allocated: \d+ bytes over the {steady} steady frames \(main thread\)$", run.Output);

        foreach (var match in new[] { work, interval })
        {
            // Only the order of the three is checked, since the times themselves depend on the
            // machine.
            var (p50, p99, max) = (Milliseconds(match, 1), Milliseconds(match, 2), Milliseconds(match, 3));
            Assert.True(p50 <= p99 && p99 <= max, match.Value);
        }
    }

    /// <summary>
    /// The host prints a decimal point, which a culture with a decimal comma would misread.
    /// </summary>
    private static double Milliseconds(Match match, int group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Exit code 2 stands for a command line that is refused and 4 for a scene file that cannot be
    /// read. The last case has valid options, so it gets past the command line and fails on loading
    /// the scene.
    /// </summary>
    [Theory]
    [InlineData(2, "Unknown option '--fast'", "--fast")]
    [InlineData(2, "--frames takes a whole number above zero, not 'ten'", "--frames", "ten")]
    [InlineData(2, "--size takes WIDTHxHEIGHT, not '540'", "--size", "540")]
    [InlineData(2, "--size 100000x100000 is out of range: each side takes 200 to 8192 pixels.", "--size", "100000x100000")]
    [InlineData(2, "--language takes a language code such as de, pt-BR or zh-Hant, not 'x!y'", "--language", "x!y")]
    [InlineData(4, "scenes/nowhere.json: the file cannot be read", "--scene", "nowhere", "--frames", "1")]
    public void Bad_command_lines_and_missing_scenes_fail_with_a_message(int exitCode, string message, params string[] arguments)
    {
        // The data folder goes last, so the arguments under test come first, and a run that got
        // further than expected would still write inside the test's folder.
        var run = HostProcess.Run([.. arguments, "--data-dir", _folder]);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
    }
}
