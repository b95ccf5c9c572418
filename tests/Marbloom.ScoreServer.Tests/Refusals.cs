using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Marbloom.ScoreServer.Tests;

/// <summary>Reads refusals as the server answers them, {"error":"reason"}, and matches reasons against patterns.</summary>
internal static class Refusals
{
    /// <summary>The reason of a refused answer; null for 200.</summary>
    public static async Task<string?> ReasonAsync(HttpResponseMessage response) =>
        response.StatusCode == HttpStatusCode.OK
            ? null
            : JsonSerializer.Deserialize<JsonElement>(await response.Content.ReadAsStringAsync()).GetProperty("error").GetString();

    /// <summary>The "code" of a refusal's answer, or null when it names none.</summary>
    public static async Task<string?> CodeAsync(HttpResponseMessage response) =>
        JsonSerializer.Deserialize<JsonElement>(await response.Content.ReadAsStringAsync()).TryGetProperty("code", out var code) ? code.GetString() : null;

    /// <summary>Asserts <paramref name="reason"/> is <paramref name="pattern"/>, where each '*' stands for any text.</summary>
    public static void AssertMatches(string pattern, string? reason) =>
        Assert.Matches("^" + string.Join(".*", pattern.Split('*').Select(Regex.Escape)) + "$", reason ?? "");
}
