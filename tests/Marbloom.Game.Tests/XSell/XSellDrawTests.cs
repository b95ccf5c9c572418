/*
 * Pins down which app RandomApp picks for each value of a draw from 1 to 100. The constructor
 * searches for a seed that produces each value, DrawWith reseeds the runtime's random sequence
 * with it just before a pick, Walk records the hundred outcomes, and Covers compares a run of them
 * with one expected name. Because the sequence is shared, anything that took a number from it
 * between the reseeding and the pick would shift the result.
 */
using Marbloom.Game.XSell;

namespace Marbloom.Game.Tests.XSell;

/// <summary>The weighted draw, driven through every value of the 1-to-100 draw by seeding the shared random sequence.</summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class XSellDrawTests : IDisposable
{
    private readonly XSellFixture _fixture = new(offline: true);
    /// <summary>
    /// Maps a draw value to the first seed whose opening number is that value.
    /// </summary>
    private readonly Dictionary<int, int> _seedForDraw = [];

    public XSellDrawTests()
    {
        // The first number a seed gives decides the draw; collect a seed for each of 1 to 100.
        for (var seed = 0; _seedForDraw.Count < 100; seed++)
        {
            _fixture.Runtime.Random.Reseed(seed);
            // TryAdd keeps the first seed found for a value and ignores later ones, so the loop
            // goes on until all hundred values have turned up.
            _seedForDraw.TryAdd(_fixture.Runtime.Random.Range(1, 101), seed);
        }
    }

    public void Dispose() => _fixture.Dispose();

    private XSellApp? DrawWith(XSellManager manager, int r)
    {
        _fixture.Runtime.Random.Reseed(_seedForDraw[r]);
        return manager.RandomApp();
    }

    /// <summary>For each draw 1 to 100, the app chosen, or "random" where the draw falls back to the uniform pick.</summary>
    private string[] Walk(params (string Name, int Weight)[] apps)
    {
        var manager = _fixture.CreateManager(XSellFixture.Defaults(apps));
        // Index 0 stays unused, so that an index equals its draw.
        var chosen = new string[101];
        for (var r = 1; r <= 100; r++)
        {
            // Clearing first means Assert.Single also proves that one pick logs exactly one line.
            _fixture.Lines.Clear();
            var app = DrawWith(manager, r);
            var line = Assert.Single(_fixture.Lines);
            chosen[r] = line == "Showing random Xsell app" ? "random" : app!.Name;
            if (chosen[r] != "random")
                Assert.Equal("Showing Xsell app: " + app!.Name, line);
        }

        return chosen;
    }

    private static void Covers(string[] chosen, string expected, int from, int to)
    {
        for (var r = from; r <= to; r++)
            Assert.True(chosen[r] == expected, $"draw {r} gave {chosen[r]}, expected {expected}");
    }

    [Fact]
    public void Weights_of_50_30_and_20_split_the_draws_without_a_fallback()
    {
        var chosen = Walk(("A", 50), ("B", 30), ("C", 20));

        // The running totals are 50, 80 and 100, so a draw of 51 passes A and lands on B.
        Covers(chosen, "A", 1, 50);
        Covers(chosen, "B", 51, 80);
        Covers(chosen, "C", 81, 100);
    }

    [Fact]
    public void Overlapping_weights_of_80_and_80_leave_the_second_app_the_draws_81_to_100()
    {
        var chosen = Walk(("A", 80), ("B", 80));

        Covers(chosen, "A", 1, 80);
        Covers(chosen, "B", 81, 100);
    }

    [Fact]
    public void Weights_of_50_and_40_fall_back_to_a_uniform_pick_for_the_last_ten_draws()
    {
        var chosen = Walk(("A", 50), ("B", 40));
        Covers(chosen, "A", 1, 50);
        Covers(chosen, "B", 51, 90);
        Covers(chosen, "random", 91, 100);

        // Over many draws: 0.5 + 0.1 / 2 for the first app, 0.4 + 0.1 / 2 for the second.
        var manager = XSellManager.Instance!;
        _fixture.Runtime.Random.Reseed(99);
        _fixture.Lines.Clear();
        const int draws = 40000;
        var first = 0;
        for (var i = 0; i < draws; i++)
        {
            if (manager.RandomApp()!.Name == "A")
                first++;
        }

        // The expected share is 0.55 and one standard deviation over 40000 draws is about 0.0025,
        // so the band reaches four deviations each way. The fixed seed makes the outcome repeat
        // from run to run.
        Assert.InRange(first / (double)draws, 0.54, 0.56);
        Assert.InRange(_fixture.Lines.Count(l => l == "Showing random Xsell app") / (double)draws, 0.09, 0.11);
    }

    [Fact]
    public void An_app_of_weight_0_is_never_drawn_by_weight_but_can_be_by_the_fallback()
    {
        var chosen = Walk(("Zero", 0), ("B", 50));
        Covers(chosen, "B", 1, 50);
        Covers(chosen, "random", 51, 100);

        var manager = XSellManager.Instance!;
        var fallbackNames = new HashSet<string>();
        _fixture.Runtime.Random.Reseed(5);
        for (var i = 0; i < 200; i++)
            fallbackNames.Add(manager.RandomApp()!.Name);
        // Half the draws fall back and half of those should give Zero, about one pick in four, so
        // 200 picks are ample.
        Assert.Contains("Zero", fallbackNames);
    }

    [Fact]
    public void An_empty_list_and_a_missing_default_list_draw_nothing_after_logging_the_fallback()
    {
        var empty = _fixture.CreateManager(new XSellInfo());
        var missing = _fixture.CreateManager(null);
        // Cleared after both managers exist, so that lines logged during their creation do not
        // count.
        _fixture.Lines.Clear();

        Assert.Null(empty.RandomApp());
        Assert.Null(missing.RandomApp());
        Assert.Equal(["Showing random Xsell app", "Showing random Xsell app"], _fixture.Lines);
    }

    [Fact]
    public void Weights_adding_up_past_the_integer_range_still_walk_in_order()
    {
        var chosen = Walk(("Huge", int.MaxValue), ("Also", int.MaxValue), ("Last", 5));

        // The first two weights sum to 4294967294, which does not fit in an int; Huge alone
        // already covers the draws up to 100.
        Covers(chosen, "Huge", 1, 100);
    }
}
