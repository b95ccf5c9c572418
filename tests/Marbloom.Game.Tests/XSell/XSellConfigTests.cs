/*
 * Drives the promotion manager over HTTP against a loopback host and checks which app list it ends
 * up offering. Tests register a config and icons under a path prefix of their own, start a fixture
 * on that prefix, create a manager with the default list, then step frames until an expected log
 * line appears. The log is thus both the signal to go on and part of what is asserted, so
 * rewording a message also breaks the waits. Host and defaults are fresh for each test because
 * xUnit builds a new instance of the class every time.
 */
using System.Text.Json;
using Marbloom.Game.XSell;
using Marbloom.TestSupport;

namespace Marbloom.Game.Tests.XSell;

/// <summary>The configuration fetch and the icon downloads against a loopback host.</summary>
[Collection(BuildSettingsOverrides.NAME)]
public sealed class XSellConfigTests : IDisposable
{
    /// <summary>
    /// The manager appends this path to its base address, and relative icon links resolve against
    /// its folder, so tests strip the file name from it to get the icon paths.
    /// </summary>
    private const string CONFIG = "/xsell2/marbloom/xsell.json";

    private readonly PromotionHost _host = new();
    private readonly XSellInfo _defaults = XSellFixture.Defaults(("Default A", 60), ("Default B", 40));

    /// <summary>
    /// Runs after the test's own fixture is disposed and opens any gate still closed, so a test
    /// that fails between Hold and Release leaves no request waiting out the gate's 30 seconds.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Serializing an anonymous object keeps the property names and escaping right. The link is
    /// derived from the name, so "One" leads to a path ending in "/one".
    /// </summary>
    private static string App(string name, int weight, string iconLink) =>
        JsonSerializer.Serialize(new { Name = name, Probability = weight, IconLink = iconLink, AppLink = $"https://apps.marbloom.example/{name.ToLowerInvariant()}" });

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single ones are literal JSON.
    /// Both lists are inserted as raw text and must already be JSON arrays.
    /// </summary>
    private static string Config(string androidApps, string iosApps = "[]") => $$"""{ "Name": "remote", "IosApps": {{iosApps}}, "AndroidApps": {{androidApps}} }""";

    /// <summary>
    /// The kind becomes the first path segment and must match the prefix under which the test
    /// registered its answers; otherwise the host replies 404.
    /// </summary>
    private XSellFixture Start(string kind) => new(_host.BaseAddress + "/" + kind);

    /// <summary>
    /// Covers the three link forms, relative, absolute and root-relative, while the gates force the
    /// completion order 2, 3, 1. A partly loaded remote list must never be offered.
    /// </summary>
    [Fact]
    public void Icons_arriving_out_of_order_switch_to_the_remote_list_only_when_the_last_is_in()
    {
        var root = $"/order{CONFIG}"[..^"xsell.json".Length];
        _host.ServeJson("/order" + CONFIG, Config(
            $"[{App("One", 50, "icons/1.png")}, {App("Two", 30, _host.BaseAddress + "/elsewhere/2.png")}, {App("Three", 20, "/cdn/3.png")}]",
            $"[{App("Only on iOS", 100, "icons/ios.png")}]"));
        // Host paths the three links should resolve to: the relative one under the config's
        // folder, the other two independent of it.
        var icons = new[] { root + "icons/1.png", "/elsewhere/2.png", "/cdn/3.png" };
        for (var i = 0; i < 3; i++)
        {
            // Size and first colour byte depend on the index (1x1 with 0, 2x2 with 80, 3x3 with
            // 160), so the final checks reveal an icon attached to the wrong app.
            _host.ServeImage(icons[i], TestImages.Png(i + 1, i + 1, (byte)(80 * i), 200, 40));
            // The gate must exist before the manager is created, or the host could answer straight
            // away and the order would be lost.
            _host.Hold(icons[i]);
        }

        using var fixture = Start("order");
        var manager = fixture.CreateManager(_defaults);
        var urls = icons.Select(p => _host.BaseAddress + p).ToArray();

        // All three downloads are under way together before any of them is answered.
        fixture.StepUntil(() => icons.All(p => _host.RequestsFor(p) == 1));
        // The log is compared in config order; the order in which parallel requests reach the host
        // is not asserted.
        Assert.Equal(urls.Select(u => "Loading icon " + u), fixture.Lines.Where(l => l.StartsWith("Loading icon ", StringComparison.Ordinal)));
        // Each pair is the index to release and the number of icons still outstanding afterwards:
        // the second icon leaves 2, the third leaves 1.
        foreach (var (release, count) in new[] { (1, 2), (2, 1) })
        {
            _host.Release(icons[release]);
            fixture.StepUntil(() => fixture.Logged($"{count} Loaded icon {urls[release]}"));
            Assert.Contains(manager.RandomApp(), _defaults.AndroidApps);
            // Same checks the reference, so even an equal copy of the default list would fail
            // here.
            Assert.Same(_defaults.AndroidApps, manager.XSellApps);
        }

        _host.Release(icons[0]);
        fixture.StepUntil(() => fixture.Logged("Loaded all icons: "));

        // Leaves out the lines about shown apps and the received config, then pins the rest
        // exactly: all three starts come before the first completion, and the countdown reaches 0
        // just before the switch.
        Assert.Equal(
        [
            "Loading icon " + urls[0], "Loading icon " + urls[1], "Loading icon " + urls[2],
            "Loaded", "2 Loaded icon " + urls[1], "Loaded", "1 Loaded icon " + urls[2], "Loaded", "0 Loaded icon " + urls[0], "Loaded all icons: 3",
        ], fixture.Lines.Where(l => !l.StartsWith("Showing", StringComparison.Ordinal) && !l.StartsWith("Received xsell config: ", StringComparison.Ordinal)));
        Assert.Equal(["One", "Two", "Three"], manager.XSellApps.Select(a => a.Name));
        // The pending list is dropped after a switch, whereas a config that yields no apps leaves
        // it empty but not null.
        Assert.Null(manager.XSellAppsLoading);
        for (var i = 0; i < 3; i++)
        {
            var icon = manager.XSellApps[i].Icon!;
            Assert.Equal((i + 1, i + 1, 0.5f, 0.5f, 100f, true), (icon.Width, icon.Height, icon.Pivot.X, icon.Pivot.Y, icon.PixelsPerUnit, icon.Texture.MipChain));
            // The first pixel as four bytes; the test image is given three colour values and the
            // fourth is expected to be opaque alpha, so icon 1 reads 80, 200, 40, 255.
            Assert.Equal(new byte[] { (byte)(80 * i), 200, 40, 255 }, icon.Pixels[..4]);
        }

        // The iOS list is present in the config, but its icon must not cost a request here.
        Assert.Equal(0, _host.RequestsFor(root + "icons/ios.png"));
        Assert.Equal(1, _host.RequestsFor("/order" + CONFIG));
        var shown = manager.RandomApp()!;
        Assert.Contains(shown, manager.XSellApps);
        shown.Redirect();
        Assert.Equal([shown.AppLink], fixture.Opener.Opened);
    }

    /// <summary>
    /// The body decides, not the status: a 503 carrying a valid config is used, and its relative
    /// icon still resolves.
    /// </summary>
    [Fact]
    public void An_error_status_is_read_like_any_answer_and_each_new_manager_fetches_once_more()
    {
        _host.ServeJson("/status" + CONFIG, Config($"[{App("Solo", 100, "icons/solo.png")}]"), status: 503);
        _host.ServeImage("/status/xsell2/marbloom/icons/solo.png", TestImages.Png(4, 4, 1, 2, 3));
        using var fixture = Start("status");

        var first = fixture.CreateManager(_defaults);
        fixture.StepUntil(() => fixture.Logged("Loaded all icons: 1"));
        var second = fixture.CreateManager(_defaults);
        // Both managers write to the same log, so the second one's completion is recognised by the
        // count reaching two.
        fixture.StepUntil(() => fixture.Lines.Count(l => l == "Loaded all icons: 1") == 2);

        Assert.False(fixture.Logged("Error fetching xsell config: "));
        Assert.Equal("Solo", Assert.Single(first.XSellApps).Name);
        Assert.Same(second, XSellManager.Instance);
        Assert.Equal(2, _host.RequestsFor("/status" + CONFIG));
    }

    /// <summary>
    /// Each row holds the path prefix, status, body and the start of the expected log line; texts
    /// that stop mid-sentence leave out the variable remainder. Status 0 means no answer is
    /// registered. The "huge" body is 4194304 letters plus 12 characters of JSON, just over the
    /// limit.
    /// </summary>
    public static TheoryData<string, int, string, string> HostileConfigs => new()
    {
        { "html", 404, "<html>" + new string('x', 5000) + "</html>", "[Warning] Rejected xsell config (The configuration is not valid JSON: " },
        { "array", 200, "[1, 2]", "[Warning] Rejected xsell config (The configuration must be a JSON object, found an array.): [1, 2]" },
        { "type", 200, """{ "AndroidApps": "lots" }""", "[Warning] Rejected xsell config (AndroidApps: expected an array, found a string.)" },
        { "weight", 200, """{ "AndroidApps": [ { "Name": "A", "Probability": "50" } ] }""", "[Warning] Rejected xsell config (AndroidApps[0].Probability: expected a number, found a string.)" },
        { "fraction", 200, """{ "AndroidApps": [ { "Name": "A", "Probability": 2.5 } ] }""", "[Warning] Rejected xsell config (AndroidApps[0].Probability: expected a whole number of percent points, found 2.5.)" },
        { "surrogate", 200, """{ "AndroidApps": [ { "Name": "A\ud800" } ] }""", "[Warning] Rejected xsell config (AndroidApps[0].Name: not a valid text (" },
        { "nullapp", 200, """{ "AndroidApps": [ null ] }""", "[Warning] Rejected xsell config (AndroidApps[0]: expected an object, found null.)" },
        { "deep", 200, """{ "Extra": """ + new string('[', 100) + new string(']', 100) + "}", "[Warning] Rejected xsell config (The configuration is not valid JSON: " },
        { "huge", 200, "{\"Name\": \"" + new string('x', 4 * 1024 * 1024) + "\"}", "Error fetching xsell config: The answer is larger than 4194304 bytes" },
        { "down", 0, "", "Error fetching xsell config: " },
    };

    [Theory]
    [MemberData(nameof(HostileConfigs))]
    public void A_configuration_that_cannot_be_used_keeps_the_default_list_and_logs_why_once(string kind, int status, string body, string logged)
    {
        if (status != 0)
            _host.Serve("/" + kind + CONFIG, RawHttpServer.Response(status, "Whatever", body));
        // The "down" case aims at a port where no host of this test listens, so the connection
        // itself fails rather than an HTTP answer.
        using var fixture = kind == "down" ? new XSellFixture("http://127.0.0.1:1") : Start(kind);

        var manager = fixture.CreateManager(_defaults);
        fixture.StepUntil(() => fixture.Logged(logged));
        // Extra frames after the complaint give a repeated line or a late switch the chance to
        // show up before the checks.
        fixture.Runtime.Loop.StepFrames(10);

        Assert.Same(_defaults.AndroidApps, manager.XSellApps);
        Assert.Empty(manager.XSellAppsLoading!);
        Assert.DoesNotContain(fixture.Lines, l => l.StartsWith("Loading icon ", StringComparison.Ordinal));
        // Twenty characters cover just "[Warning] Rejected x" or "Error fetching xsell", so a
        // second complaint of the same sort with a different reason also fails.
        var complaint = Assert.Single(fixture.Lines, l => l.StartsWith(logged[..20], StringComparison.Ordinal));
        Assert.True(complaint.Length < 600, complaint);
        // The "html" body has 5013 characters, so a line echoing it whole would exceed this bound.
        Assert.All(fixture.Lines, l => Assert.True(l.Length < 4200, "a log line of " + l.Length + " characters"));
        Assert.Contains(manager.RandomApp(), _defaults.AndroidApps);
    }

    [Fact]
    public void Past_its_bounds_a_configuration_keeps_the_rest_cutting_names_and_leaving_out_apps_with_one_line_saying_what()
    {
        var longLink = "icons/" + new string('l', 2048) + ".png";
        // Five special entries at indices 0 to 4 and fifteen fillers named 5 to 19 make 20 apps,
        // so a filler's number equals its index in the array.
        var android = new[]
        {
            App("Kept", 30, "icons/a.png"), App(new string('n', 150), 20, "icons/a.png"), App("Negative", -5, "icons/a.png"),
            App("Long icon link", 10, longLink),
            JsonSerializer.Serialize(new { Name = "Long app link", Probability = 10, IconLink = "icons/a.png", AppLink = "https://apps.marbloom.example/" + new string('x', 2048) }),
        }.Concat(Enumerable.Range(5, 15).Select(i => App("Filler" + i, 1, "icons/a.png")));
        var ios = Enumerable.Range(0, 20).Select(i => App("iOS" + i, 5, "icons/ios.png"));
        _host.ServeJson("/bounds" + CONFIG, $$"""{ "Name": "{{new string('c', 120)}}", "IosApps": [{{string.Join(",", ios)}}], "AndroidApps": [{{string.Join(",", android)}}] }""");
        _host.ServeImage("/bounds/xsell2/marbloom/icons/a.png", TestImages.Png(2, 2, 9, 9, 9));
        using var fixture = Start("bounds");

        var manager = fixture.CreateManager(_defaults);
        fixture.StepUntil(() => fixture.Logged("Loaded all icons: "));

        // 20 apps: the first 16 read, of which three are left out.
        Assert.Equal(["Kept", new string('n', 100), .. Enumerable.Range(5, 11).Select(i => "Filler" + i)], manager.XSellApps.Select(a => a.Name));
        // One line gathers every complaint in document order: the config's name, then the iOS
        // list, then the Android entries by index, with the surplus count last. The iOS list is
        // checked although its apps are not offered.
        Assert.Equal(
            "[Warning] Xsell config out of bounds, the rest is used: Name cut to 100 characters; IosApps: 4 apps after the first 16 left out; " +
            "AndroidApps[1].Name cut to 100 characters; AndroidApps[2] left out: Probability -5 is negative; " +
            "AndroidApps[3] left out: IconLink longer than 2048 characters; AndroidApps[4] left out: AppLink longer than 2048 characters; " +
            "AndroidApps: 4 apps after the first 16 left out",
            Assert.Single(fixture.Lines, l => l.StartsWith("[Warning]", StringComparison.Ordinal)));
        // 16 apps read minus 3 left out gives 13.
        Assert.Equal("Loaded all icons: 13", fixture.Lines[^1]);
        Assert.DoesNotContain(_host.Requests, p => p.Contains("llll", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty Android list is a valid config, so no warning is expected, only that nothing
    /// changes.
    /// </summary>
    [Fact]
    public void A_configuration_without_android_apps_starts_no_download_and_keeps_the_default_list()
    {
        _host.ServeJson("/none" + CONFIG, Config("[]", $"[{App("Only on iOS", 100, "icons/ios.png")}]"));
        using var fixture = Start("none");

        var manager = fixture.CreateManager(_defaults);
        fixture.StepUntil(() => fixture.Logged("Received xsell config: "));
        // The received line comes before any download would start, so these frames let an unwanted
        // one reach the host.
        fixture.Runtime.Loop.StepFrames(30);

        Assert.Same(_defaults.AndroidApps, manager.XSellApps);
        Assert.Empty(manager.XSellAppsLoading!);
        Assert.DoesNotContain(fixture.Lines, l => l.StartsWith("Loading icon ", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        Assert.Equal("/none" + CONFIG, Assert.Single(_host.Requests));
    }

    /// <summary>
    /// A failed icon counts as finished, so six bad links cannot block the switch for the one good
    /// app.
    /// </summary>
    [Fact]
    public void Unusable_icons_get_the_placeholder_with_one_line_each_and_the_switch_still_happens()
    {
        var good = TestImages.Png(5, 5, 250, 250, 0);
        // The position in this array is also the app's position in the remote list, which the loop
        // below relies on. "missing.png" is deliberately not registered, so the host's 404
        // applies.
        var bad = new (string Link, string Reason)[]
        {
            ("icons/corrupt.png", "not an image of a known format"),
            ("icons/claims-huge.png", "60000 x 60000 pixels, above the limit of 2048 x 2048"),
            ("icons/over-limit.png", "The answer is larger than 4194304 bytes"),
            ("icons/missing.png", "HTTP/1.1 404 Not Found"),
            ("file:///etc/passwd", "Not a web address: file:///etc/passwd"),
            ("javascript:alert(1)", "Not a web address: javascript:alert(1)"),
        };
        var folder = "/icons" + CONFIG[..^"xsell.json".Length];
        _host.ServeImage(folder + "icons/good.png", good);
        _host.ServeImage(folder + "icons/corrupt.png", [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 31))]);
        _host.ServeImage(folder + "icons/claims-huge.png", TestImages.PngClaiming(60000, 60000));
        _host.ServeImage(folder + "icons/over-limit.png", new byte[(4 * 1024 * 1024) + 10]);
        var apps = bad.Select((b, i) => App("Bad" + i, 10, b.Link)).Append(App("Good", 40, "icons/good.png"));
        _host.ServeJson("/icons" + CONFIG, Config("[" + string.Join(",", apps) + "]"));
        using var fixture = Start("icons");

        var manager = fixture.CreateManager(_defaults);
        fixture.StepUntil(() => fixture.Logged("Loaded all icons: 7"));
        fixture.Runtime.Loop.StepFrames(10);

        // Taken from the first bad app and then compared by reference, which proves that the bad
        // icons share one placeholder instance.
        var placeholder = manager.XSellApps[0].Icon!;
        Assert.Equal((64, 64), (placeholder.Width, placeholder.Height));
        for (var i = 0; i < bad.Length; i++)
        {
            Assert.Same(placeholder, manager.XSellApps[i].Icon);
            // A link containing a colon has its own scheme and is logged verbatim; the others
            // appear resolved against the config's folder.
            var url = bad[i].Link.Contains(':', StringComparison.Ordinal) ? bad[i].Link : _host.BaseAddress + folder + bad[i].Link;
            var warning = Assert.Single(fixture.Lines, l => l.StartsWith($"[Warning] Icon {url} is unusable (", StringComparison.Ordinal));
            Assert.Contains(bad[i].Reason, warning, StringComparison.Ordinal);
        }

        // Together with the single match per link, this total rules out a warning for the good
        // icon or any extra one.
        Assert.Equal(bad.Length, fixture.Lines.Count(l => l.StartsWith("[Warning]", StringComparison.Ordinal)));
        Assert.Equal(new byte[] { 250, 250, 0, 255 }, manager.XSellApps[^1].Icon!.Pixels[..4]);
        Assert.NotNull(manager.RandomApp());
    }
}
