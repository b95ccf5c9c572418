namespace Marbloom.ScoreServer.Tests;

public sealed class StartupTests
{
    [Fact]
    public async Task A_file_that_is_not_a_database_fails_the_start_with_its_name_and_is_left_as_it_was()
    {
        var folder = Directory.CreateTempSubdirectory("marbloom-scores-");
        try
        {
            var path = Path.Combine(folder.FullName, "broken.db");
            var garbage = "This is not an SQLite database, just 64 bytes of plain text...."u8.ToArray();
            await File.WriteAllBytesAsync(path, garbage);

            var failure = await Assert.ThrowsAsync<ScoreDatabaseException>(() =>
                ScoreServerHost.StartAsync(new ScoreServerOptions { Urls = ["http://127.0.0.1:0"], DatabasePath = path }, CancellationToken.None));

            Assert.Contains(path, failure.Message, StringComparison.Ordinal);
            Assert.Equal(garbage, await File.ReadAllBytesAsync(path));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_command_line_overrides_the_defaults_and_leaves_the_client_secret_otherwise()
    {
        var options = ScoreServerCommandLine.Read(
            ["--urls", "http://127.0.0.1:6000;http://[::1]:6000", "--db", "x.db", "--reset-day", "sunday", "--reset-time", "23:59",
             "--reset-zone", "Europe/Berlin", "--default-country", "fr", "--promotion-dir", "promo"],
            _ => { });

        Assert.Equal(["http://127.0.0.1:6000", "http://[::1]:6000"], options.Urls);
        Assert.Equal("x.db", options.DatabasePath);
        Assert.Equal(new WeeklyReset(DayOfWeek.Sunday, new TimeOnly(23, 59), "Europe/Berlin"), options.WeeklyReset);
        Assert.Equal("fr", options.DefaultCountry);
        Assert.Equal("promo", options.PromotionDirectory);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "promotion"), ScoreServerCommandLine.Read([], _ => { }).PromotionDirectory);
        Assert.Equal(TestScoreServer.CLIENT_SECRET, options.Secret);
        Assert.Throws<ArgumentException>(() => ScoreServerCommandLine.Read(["--reset-time", "midnight"], _ => { }));
    }
}
