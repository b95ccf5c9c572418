using System.Net;

namespace Marbloom.ScoreServer.Countries;

/// <summary>Puts every address in one country: the resolver used when the server is given none.</summary>
public sealed class FixedCountryResolver(string country) : ICountryResolver
{
    public string? Resolve(IPAddress address) => country;
}
