using System.Net;
using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer.Http;

/// <summary>
/// The built-in secret ships inside every copy of the game, so anyone can sign with it: a server that keeps it may
/// listen on loopback only, as the desktop host's embedded one does.
/// </summary>
internal static class ListenGuard
{
    /// <exception cref="ArgumentException">An address reaches beyond this machine while the secret is the built-in one.</exception>
    public static void Check(ScoreServerOptions options)
    {
        if (options.Secret != ScoreServerOptions.DEFAULT_SECRET)
            return;
        foreach (var url in options.Urls)
        {
            if (!IsLoopback(url))
            {
                throw new ArgumentException(
                    $"Refusing to listen on {url} with the built-in secret, which anyone can read out of the game. " +
                    "Set the secret the game's build signs with through --secret or MARBLOOM_SCORES_SECRET, " +
                    "or listen on a loopback address such as http://127.0.0.1:5080.");
            }
        }
    }

    private static bool IsLoopback(string url)
    {
        string host;
        try
        {
            host = BindingAddress.Parse(url).Host;
        }
        catch (FormatException)
        {
            return false;
        }

        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }
}
