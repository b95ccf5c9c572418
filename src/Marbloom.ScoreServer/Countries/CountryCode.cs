/*
 * Settles on a lower-case two-letter code by passing the resolver's answer and the configured
 * default through the same check, the default once at construction.
 */
using System.Net;

namespace Marbloom.ScoreServer.Countries;

/// <summary>Chooses the country stored for a client address: loopback is always the default country.</summary>
internal sealed class CountryCode(string defaultCountry, ICountryResolver resolver)
{
    private readonly string _defaultCountry = Normalize(defaultCountry)
        ?? throw new ArgumentException($"The default country must be a two-letter code, not \"{defaultCountry}\".", nameof(defaultCountry));

    public string For(IPAddress? address)
    {
        if (address is null || IPAddress.IsLoopback(address))
            return _defaultCountry;
        // A null or malformed answer such as "USA" falls back to the default, while "DE" becomes
        // "de".
        return Normalize(resolver.Resolve(address)) ?? _defaultCountry;
    }

    private static string? Normalize(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) ? code.ToLowerInvariant() : null;
}
