using System.Net;
using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer.Http;

/// <summary>The caller's address, and the key its rate limits are counted under.</summary>
internal static class ClientAddress
{
    private const int IPV6_PREFIX_BYTES = 8;

    public static IPAddress? Of(HttpContext context) =>
        context.Connection.RemoteIpAddress is { IsIPv4MappedToIPv6: true } mapped ? mapped.MapToIPv4() : context.Connection.RemoteIpAddress;

    /// <summary>
    /// An IPv4 address counts on its own; an IPv6 one by its /64, which one subscriber usually holds whole and can
    /// walk through at will.
    /// </summary>
    public static string LimitKey(HttpContext context)
    {
        var address = Of(context);
        if (address is null)
            return "";
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, IPV6_PREFIX_BYTES, bytes.Length - IPV6_PREFIX_BYTES);
        return new IPAddress(bytes) + "/64";
    }
}
