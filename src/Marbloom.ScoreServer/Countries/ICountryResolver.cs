using System.Net;

namespace Marbloom.ScoreServer.Countries;

/// <summary>Places a client address in a country, for the flag next to the player's name.</summary>
public interface ICountryResolver
{
    /// <summary>A two-letter country code, or null when the address cannot be placed.</summary>
    string? Resolve(IPAddress address);
}
