/*
 * Commits to a SqliteDatabase without pause and checks that its write-ahead log is reused instead
 * of growing with the total written. It then reopens the file and checks that the last commit is
 * there.
 */
using Nivra.Backend.Storage;

namespace Nivra.Backend.Tests;

public class WriteAheadLogTests
{
    [Fact]
    public async Task ContinuousWrites_LetTheLogStartOver_AndLoseNothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "nivra-wal-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "log.db");
        const long written = 96L * 1024 * 1024;
        try
        {
            using (var db = new SqliteDatabase(path))
            {
                await db.WriteAsync(s => s.Execute("CREATE TABLE blobs (id INTEGER PRIMARY KEY, data BLOB NOT NULL, n INTEGER NOT NULL);"));
                // One page rewritten per commit, with never a pause for the background copy to catch up whole:
                // the log only starts over when the writer finishes what the background copied.
                for (var n = 0; n < written / 4096; n++)
                {
                    // 24,576 commits cycle over ids 0 to 63, so the table stays small while the
                    // log takes all the traffic.
                    var id = n % 64;
                    await db.WriteAsync(s => s.Execute("INSERT OR REPLACE INTO blobs (id, data, n) VALUES ($id, randomblob(3000), $n);", ("$id", id), ("$n", n)));
                }
                // Measured while the database is open, since closing it can remove the log. A log
                // that never started over would pass 96 MB, twice this limit.
                Assert.True(new FileInfo(path + "-wal").Length < 48L * 1024 * 1024,
                    $"the log grew to {new FileInfo(path + "-wal").Length} bytes for {written} written");
            }
            using var reopened = new SqliteDatabase(path);
            var (rows, last) = reopened.Read(s => (Convert.ToInt64(s.Scalar("SELECT count(*) FROM blobs;")), Convert.ToInt64(s.Scalar("SELECT max(n) FROM blobs;"))));
            // The last n is 24,575, as counting starts at 0.
            Assert.Equal((64L, written / 4096 - 1), (rows, last));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
