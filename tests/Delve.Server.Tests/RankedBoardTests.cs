namespace Delve.Server.Tests;

/// <summary>
/// The in-memory board the SQLite store ranks with, against the plainest model there is: a list sorted anew
/// after every change. Boards of thousands of entries, so blocks fill, split and empty many times over.
/// </summary>
public class RankedBoardTests
{
    [Theory]
    [InlineData(1, 3000, 20)]        // few distinct scores: long ties, ordered by time
    [InlineData(2, 3000, 1_000_000)]  // mostly distinct scores
    [InlineData(3, 40, 5)]            // a small board that fills and empties
    public void Ranks_places_and_pages_match_a_sorted_list_through_random_changes(int seed, int players, int scores)
    {
        var random = new Random(seed);
        var model = new Dictionary<string, (long score, long at)>();
        // Start from a built board, as the store does when it opens a file.
        var start = new List<RankedEntry>();
        for (int p = 0; p < players / 2; p++)
        {
            var e = new RankedEntry(random.Next(scores), random.Next(100), $"p{p}");
            start.Add(e);
            model[e.Player] = (e.Score, e.At);
        }
        var board = RankedBoard.Build(start);

        for (int step = 0; step < 20_000; step++)
        {
            var player = $"p{random.Next(players)}";
            if (random.Next(4) == 0)
            {
                Assert.Equal(model.Remove(player), board.Remove(player));
            }
            else
            {
                long score = random.Next(scores), at = random.Next(100);
                board.Set(player, score, at);
                model[player] = (score, at);
            }
            if (step % 997 == 0 || step == 19_999) Check(board, model, random);
        }
        // Emptied, then used again.
        foreach (var p in model.Keys.ToList()) Assert.True(board.Remove(p));
        Assert.Equal(0, board.Count);
        Assert.Empty(board.Range(0, 5));
        Assert.Equal(0, board.PublishedCount);
        board.Set("again", 5, 1);
        Assert.Equal([(1L, "again")], board.Range(0, 5).Select(r => (r.rank, r.entry.Player)));
        Assert.Equal(1, board.PublishedCount);
    }

    private static void Check(RankedBoard board, Dictionary<string, (long score, long at)> model, Random random)
    {
        var sorted = model.Select(kv => new RankedEntry(kv.Value.score, kv.Value.at, kv.Key)).ToList();
        sorted.Sort((a, b) => RankedEntry.Compare(a, b));
        Assert.Equal(sorted.Count, board.Count);
        Assert.Equal(sorted.Count, board.PublishedCount);

        // The whole board in pages of awkward sizes, ranks shared by ties (1, 2, 2, 4).
        var paged = new List<(long rank, RankedEntry entry)>();
        for (int first = 0; first < sorted.Count; first += 37) paged.AddRange(board.Range(first, 37));
        Assert.Equal(sorted, paged.Select(r => r.entry));
        for (int i = 0; i < sorted.Count; i++)
        {
            long expected = sorted.Count(e => e.Score > sorted[i].Score) + 1;
            if (i % 50 == 0 || i == sorted.Count - 1)
            {
                Assert.Equal(expected, paged[i].rank);
                Assert.Equal(i, board.PlaceOf(sorted[i].Player));
            }
        }
        for (int k = 0; k < 20; k++)
        {
            long score = random.Next(-1, 1_000_001);
            Assert.Equal(sorted.Count(e => e.Score > score), board.CountAbove(score));
        }
        Assert.Equal(-1, board.PlaceOf("nobody"));
        Assert.Empty(board.Range(sorted.Count, 3));
    }
}
