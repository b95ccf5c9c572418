using System.Diagnostics.CodeAnalysis;

namespace Marbloom.Engine.Platform;

/// <summary>
/// Decides which texts may be opened: absolute http and https addresses with a host, nothing else. Other schemes
/// (file, javascript, intent, custom app schemes), paths and commands would let a configuration from the network start
/// local programs or read local files.
/// </summary>
public static class WebAddressCheck
{
    public const int MAX_LENGTH = 2048;

    /// <summary>True with the address to open; false with the reason it is refused.</summary>
    public static bool TryAccept(string? text, [NotNullWhen(true)] out Uri? address, [NotNullWhen(false)] out string? refusal)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            refusal = "it is empty";
            return false;
        }

        if (text.Length > MAX_LENGTH)
        {
            refusal = $"it is longer than {MAX_LENGTH} characters";
            return false;
        }

        // A rooted path reads as a file address on Unix, so it is refused for its scheme like any other.
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed))
        {
            refusal = "it is not an absolute address (no scheme)";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"the scheme \"{parsed.Scheme}\" is not opened, only http and https";
            return false;
        }

        if (parsed.Host.Length == 0)
        {
            refusal = "it names no host";
            return false;
        }

        address = parsed;
        refusal = null;
        return true;
    }
}
