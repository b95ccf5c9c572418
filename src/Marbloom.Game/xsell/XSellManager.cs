using System.Globalization;
using System.Numerics;
using Marbloom.Engine;
using Marbloom.Engine.Core;
using Marbloom.Engine.Rendering;
using Marbloom.Engine.Timing;
using Marbloom.Game.Frame;

namespace Marbloom.Game.XSell;

/// <summary>
/// The list of the maker's other apps that the "more games" panel draws from. It starts with the authored default list,
/// fetches the remote configuration once, downloads every icon of it at the same time, and switches to the remote list
/// when the last icon is in, so a drawn app always has its icon.
/// </summary>
public sealed class XSellManager : Component
{
    public const string XSELL_CONFIG_PATH = "/xsell2/marbloom/xsell.json";
    public const float ICON_PIXELS_PER_UNIT = 100f;

    private const int LOGGED_ANSWER_LIMIT = 300;
    private const int LOGGED_CONFIG_LIMIT = 4000;

    /// <summary>Authored with its icons; its Android list is drawn from until the remote one is complete.</summary>
    public XSellInfo? DefaultXsellInfo;

    private Sprite? _placeholder;

    public static string XSELL_CONFIG_URL => BuildSettings.XSellHostUrl + XSELL_CONFIG_PATH;

    /// <summary>The manager created last on the current runtime.</summary>
    public static XSellManager? Instance => Runtime.Current.Shared<LastCreated>().Manager;

    /// <summary>The list draws are made from.</summary>
    public List<XSellApp> XSellApps { get; private set; } = [];

    /// <summary>The remote list whose icons are on their way; null once it has become <see cref="XSellApps"/>.</summary>
    public List<XSellApp>? XSellAppsLoading { get; private set; } = [];

    protected override void OnCreate()
    {
        Runtime.Shared<LastCreated>().Manager = this;
        DrawFrom(DefaultXsellInfo?.GetApps() ?? []);
        StartRoutine(GetJson(XSELL_CONFIG_URL));
    }

    /// <summary>
    /// An app drawn by weight: a draw r from 1 to 100 picks the first app whose running total b of the weights before it
    /// has b ≤ r ≤ b + weight; when the weights leave r uncovered, any app of the list, uniformly; none for an empty list.
    /// </summary>
    public XSellApp? RandomApp()
    {
        var r = Runtime.Random.Range(1, 101);
        // Summed wide: a configuration's weights may add up past the range of an int.
        var b = 0L;
        var apps = XSellApps;
        for (var i = 0; i < apps.Count; i++)
        {
            var app = apps[i];
            if (b <= r && r <= b + app.Probability)
            {
                Log.Message(app.ShowingMessage);
                return app;
            }

            b += app.Probability;
        }

        Log.Message("Showing random Xsell app");
        return ArrayUtils.RandomElement(apps);
    }

    /// <summary>Draws are made from <paramref name="apps"/> from now on; their log lines are made here rather than in a frame that draws.</summary>
    private void DrawFrom(List<XSellApp> apps)
    {
        foreach (var app in apps)
            _ = app.ShowingMessage;
        XSellApps = apps;
    }

    private IEnumerator<Wait> GetJson(string uri)
    {
        var request = Runtime.Web.Get(uri);
        yield return Wait.For(request.Completion);
        // An error status still brings a body, which is read like any other; only a missing answer ends here.
        if (request.AnswerText is not { } text)
        {
            Log.Message("Error fetching xsell config: " + request.Error);
            yield break;
        }

        Log.Message("Received xsell config: " + Shorten(text, LOGGED_CONFIG_LIMIT));
        XSellInfo info;
        string? outOfBounds;
        try
        {
            info = XSellJson.Read(text, out outOfBounds);
        }
        catch (XSellFormatException rejected)
        {
            Log.Warning($"Rejected xsell config ({rejected.Message}): {Shorten(text, LOGGED_ANSWER_LIMIT)}");
            yield break;
        }

        if (outOfBounds is not null)
            Log.Warning($"Xsell config out of bounds, the rest is used: {outOfBounds}");

        var loading = info.GetApps();
        XSellAppsLoading = loading;
        var configAddress = new Uri(uri);
        for (var i = 0; i < loading.Count; i++)
            StartRoutine(LoadIcon(ResolveIconLink(configAddress, loading[i].IconLink), loading[i]));
    }

    private IEnumerator<Wait> LoadIcon(string url, XSellApp app)
    {
        Log.Message("Loading icon " + url);
        var download = Runtime.Web.GetImage(url);
        yield return Wait.For(download.Completion);
        Log.Message("Loaded");
        if (download.Error is null)
        {
            var texture = new Texture2D(download.Width, download.Height, TextureFormat.RGBA32, mipChain: true);
            download.LoadImageInto(texture);
            app.Icon = Sprite.Create(url, texture, new Vector2(0.5f, 0.5f), ICON_PIXELS_PER_UNIT);
        }
        else
        {
            // The switch waits for every icon, so an unusable one still gives its app an icon.
            Log.Warning($"Icon {url} is unusable ({download.Error}); a placeholder is shown instead");
            app.Icon = _placeholder ??= XSellPlaceholderIcon.Create();
        }

        var loading = XSellAppsLoading;
        if (loading is not null)
        {
            var missing = 0;
            for (var i = 0; i < loading.Count; i++)
            {
                if (loading[i].Icon is null)
                    missing++;
            }

            Log.Message(missing.ToString(CultureInfo.InvariantCulture) + " Loaded icon " + url);
            if (missing == 0)
            {
                DrawFrom(loading);
                XSellAppsLoading = null;
                Log.Message("Loaded all icons: " + XSellApps.Count.ToString(CultureInfo.InvariantCulture));
            }
        }

        download.Dispose();
    }

    /// <summary>
    /// An icon link as an absolute address: written relative to the configuration's own address it is resolved against
    /// it, so a configuration can be served from any host. What cannot be resolved stays as written and fails its download.
    /// </summary>
    private static string ResolveIconLink(Uri configAddress, string iconLink) =>
        iconLink.Length > 0 && Uri.TryCreate(configAddress, iconLink, out var resolved) ? resolved.AbsoluteUri : iconLink;

    private static string Shorten(string text, int limit) => text.Length <= limit ? text : text[..limit] + "…";

    /// <summary>Where <see cref="Instance"/> is kept, one per runtime.</summary>
    private sealed class LastCreated
    {
        public XSellManager? Manager;
    }
}
