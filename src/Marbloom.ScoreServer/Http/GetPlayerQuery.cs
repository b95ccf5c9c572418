using Microsoft.AspNetCore.Http;

namespace Marbloom.ScoreServer.Http;

/// <summary>A look at the leaderboards; an empty id is a fresh installation asking for its identity.</summary>
internal sealed record GetPlayerQuery(string Id)
{
    public static GetPlayerQuery Read(IQueryCollection query)
    {
        var values = new QueryValues(query);
        values.Game();
        return new GetPlayerQuery(values.Text("id"));
    }
}
