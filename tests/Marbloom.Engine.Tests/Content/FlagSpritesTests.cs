using Marbloom.Engine.Content;
using Marbloom.TestSupport;

namespace Marbloom.Engine.Tests.Content;

/// <summary>The leaderboard's country flags that tools/make_flags.sh writes to the repository's content/flags/.</summary>
public sealed class FlagSpritesTests
{
    private const int WIDTH = 64;
    private const int HEIGHT = 48;

    // Every officially assigned ISO 3166-1 alpha-2 code.
    private const string ISO_CODES = """
        ad ae af ag ai al am ao aq ar as at au aw ax az
        ba bb bd be bf bg bh bi bj bl bm bn bo bq br bs bt bv bw by bz
        ca cc cd cf cg ch ci ck cl cm cn co cr cu cv cw cx cy cz
        de dj dk dm do dz
        ec ee eg eh er es et
        fi fj fk fm fo fr
        ga gb gd ge gf gg gh gi gl gm gn gp gq gr gs gt gu gw gy
        hk hm hn hr ht hu
        id ie il im in io iq ir is it
        je jm jo jp
        ke kg kh ki km kn kp kr kw ky kz
        la lb lc li lk lr ls lt lu lv ly
        ma mc md me mf mg mh mk ml mm mn mo mp mq mr ms mt mu mv mw mx my mz
        na nc ne nf ng ni nl no np nr nu nz
        om
        pa pe pf pg ph pk pl pm pn pr ps pt pw py
        qa
        re ro rs ru rw
        sa sb sc sd se sg sh si sj sk sl sm sn so sr ss st sv sx sy sz
        tc td tf tg th tj tk tl tm tn to tr tt tv tw tz
        ua ug um us uy uz
        va vc ve vg vi vn vu
        wf ws
        ye yt
        za zm zw
        """;

    private static readonly string[] Codes = ISO_CODES.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private static readonly string ContentRoot = RepositoryContent.Root;

    private static readonly string FlagsFolder = Path.Combine(ContentRoot, "flags");

    [Fact]
    public void Every_alpha_2_code_has_a_flag_the_engine_loads_at_leaderboard_size()
    {
        Assert.Equal(249, Codes.Length);
        Assert.Equal(Codes.Length, Codes.Distinct().Count());

        var assets = new Runtime(new RuntimeOptions { ContentRoot = ContentRoot }).Assets;
        var faults = new List<string>();
        foreach (var code in Codes)
        {
            var path = $"flags/{code}.png";
            if (!assets.Exists(path))
            {
                faults.Add($"{code}: missing");
                continue;
            }

            // Written as 8-bit RGBA: the header's bit depth and colour type follow the 8-byte signature, length and
            // name of the first chunk, then width and height.
            var bytes = File.ReadAllBytes(assets.Resolve(path));
            if (bytes.Length > 26 && (bytes[24] != 8 || bytes[25] != 6))
                faults.Add($"{code}: bit depth {bytes[24]}, colour type {bytes[25]} instead of 8-bit RGBA");

            try
            {
                var sprite = assets.LoadSprite(path);
                if (sprite.Width != WIDTH || sprite.Height != HEIGHT)
                    faults.Add($"{code}: {sprite.Width} x {sprite.Height}");
                else
                    faults.AddRange(PictureFaults(code, sprite.Pixels));
            }
            catch (ContentException failure)
            {
                faults.Add($"{code}: {failure.Message}");
            }
        }

        Assert.Empty(faults);
    }

    /// <summary>
    /// A drawing that failed leaves the sprite blank or mostly so (the least covered flag, Nepal's, still fills about a
    /// third); and a white or near-white pixel on the outer ring would mean the darkened edge that shows white flags
    /// on a white row is missing.
    /// </summary>
    private static IEnumerable<string> PictureFaults(string code, byte[] pixels)
    {
        var opaque = 0;
        for (var i = 3; i < pixels.Length; i += 4)
            opaque += pixels[i] == 255 ? 1 : 0;
        if (opaque < WIDTH * HEIGHT / 4)
            yield return $"{code}: only {opaque} opaque pixels";

        for (var y = 0; y < HEIGHT; y++)
        {
            for (var x = 0; x < WIDTH; x++)
            {
                var i = (y * WIDTH + x) * 4;
                var onRing = x == 0 || y == 0 || x == WIDTH - 1 || y == HEIGHT - 1;
                if (onRing && pixels[i + 3] > 128 && pixels[i] > 230 && pixels[i + 1] > 230 && pixels[i + 2] > 230)
                {
                    yield return $"{code}: near-white edge pixel at {x}, {y}";
                    yield break;
                }
            }
        }
    }

    [Fact]
    public void The_folder_holds_only_the_code_flags_and_the_licence_and_readme()
    {
        var expected = Codes.Select(code => $"{code}.png").Append("LICENSE").Append("README.md").Order(StringComparer.Ordinal);
        var present = Directory.EnumerateFileSystemEntries(FlagsFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal);

        Assert.Equal(expected, present);
        Assert.False(string.IsNullOrWhiteSpace(File.ReadAllText(Path.Combine(FlagsFolder, "LICENSE"))));
    }
}
