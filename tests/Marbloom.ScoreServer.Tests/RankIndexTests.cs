/*
 * Tests RankIndex, which keeps RankKeys in order and finds both the rank of a key and the key at a
 * rank, counted from 1. The first test makes the same random changes to an index and to a plain
 * sorted list and compares them as it goes. The second holds the order of ids against SQLite's,
 * since ranks from memory and from the database must agree on ties.
 */
using Marbloom.ScoreServer.Ranking;
using Microsoft.Data.Sqlite;

namespace Marbloom.ScoreServer.Tests;

public sealed class RankIndexTests
{
    [Fact]
    public void Ranks_and_rows_at_ranks_match_a_sorted_list_through_random_additions_and_removals()
    {
        var random = new Random(12);
        var model = new List<RankKey>();
        // There are 49 scores and 5 times, so 245 pairs for 500 keys: ties are certain and the id
        // has to decide them. ToList matters, because a lazy sequence would draw new random keys
        // for the index and for the model.
        var start = Enumerable.Range(0, 500).Select(i => new RankKey(random.Next(1, 50), random.Next(0, 5), $"s{i}")).ToList();
        var index = RankIndex.Build(start);
        model.AddRange(start);
        model.Sort();

        for (var step = 0; step < 20_000; step++)
        {
            // One step in three removes a key, so both collections grow while removals keep
            // coming.
            if (model.Count > 0 && random.Next(3) == 0)
            {
                var gone = model[random.Next(model.Count)];
                Assert.True(index.Remove(gone));
                model.Remove(gone);
                // A second removal of the same key must report that nothing was there.
                Assert.False(index.Remove(gone));
            }
            else
            {
                var key = new RankKey(random.Next(1, 50), random.Next(0, 5), $"k{step}");
                index.Add(key);
                // For a key that is not in the list, BinarySearch returns the complement of its
                // place: -4 stands for index 3. The ids are unique, so the key is never found
                // here.
                model.Insert(~model.BinarySearch(key), key);
            }

            if (step % 1_000 == 0)
                Assert.Equal(model, Enumerable.Range(1, index.Count).Select(rank => index.At(rank)!.Value));
            // Half of the probes are keys in the index, the rest are absent ones, whose rank is
            // the place they would take.
            var probe = model.Count > 0 && random.Next(2) == 0 ? model[random.Next(model.Count)] : new RankKey(random.Next(1, 50), 2, "probe");
            Assert.Equal(Ahead(model, probe) + 1, index.Rank(probe));
        }

        Assert.Equal(model.Count, index.Count);
        Assert.Null(index.At(0));
        Assert.Null(index.At(model.Count + 1));
    }

    [Fact]
    public void Ids_of_equal_scores_and_times_sort_as_sqlite_sorts_their_text()
    {
        string[] ids = ["b", "a", "ab", "A", "é", "\uE000", "\uFFFD", "😀", "😀a", "z", "€", "\u007F", "1"];
        // A database in memory lasts as long as its connection, so one connection serves the whole
        // test.
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE t (id TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }

        foreach (var id in ids)
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO t VALUES ($id)";
            insert.Parameters.AddWithValue("$id", id);
            insert.ExecuteNonQuery();
        }

        var sqlite = new List<string>();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT id FROM t ORDER BY id";
            using var reader = select.ExecuteReader();
            while (reader.Read())
                sqlite.Add(reader.GetString(0));
        }

        // Score and time are the same throughout, which leaves the order to the ids.
        var index = RankIndex.Build([.. ids.Select(id => new RankKey(7, 1, id))]);

        Assert.Equal(sqlite, Enumerable.Range(1, index.Count).Select(rank => index.At(rank)!.Value.Id));
    }

    /// <summary>
    /// Counts the keys that sort before the given one. A found key's index is that count, as there
    /// are no duplicates; for an absent key the complement gives the place where it would go.
    /// </summary>
    private static int Ahead(List<RankKey> sorted, RankKey key)
    {
        var at = sorted.BinarySearch(key);
        return at >= 0 ? at : ~at;
    }
}
