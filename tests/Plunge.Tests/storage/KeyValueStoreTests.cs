/*
 * Exercises KeyValueStore on a file in a temporary folder that is deleted after each test: writes
 * seen through a second connection, reads of the wrong kind, files that are not a store, and the
 * store a Runtime opens for itself. Warnings are checked through the captured log, which tests
 * clear first so that only their own lines count.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    readonly string _dir = TempDir.Create();
    string StorePath => Path.Combine(_dir, "store.db");

    public void Dispose() => TempDir.Delete(_dir);

    [Fact]
    public void A_write_is_visible_to_another_connection_before_the_first_one_closes()
    {
        using var writer = KeyValueStore.Open(StorePath);
        writer.SetInt("Level", 3);
        writer.SetString("OpenSysTime", "-8584");
        writer.SetInt("Level", 4);

        // Nothing flushes or closes the writer: what a crash right now would leave on disk.
        using var reader = KeyValueStore.Open(StorePath);
        Assert.Equal(4, reader.GetInt("Level"));
        Assert.Equal("-8584", reader.GetString("OpenSysTime"));
        Assert.True(reader.HasKey("Level"));
        Assert.False(reader.HasKey("Coin"));
        // A missing key reads as 0 or an empty string unless the caller passes a default.
        Assert.Equal(0, reader.GetInt("Coin"));
        Assert.Equal(7, reader.GetInt("Coin", 7));
        Assert.Equal("", reader.GetString("Name"));
    }

    [Fact]
    public void A_value_of_the_other_kind_reads_as_the_default_with_a_warning()
    {
        using var store = KeyValueStore.Open(StorePath);
        store.SetString("Level", "three");
        store.SetInt("OpenSysTime", 12);
        // Cleared after the writes, so the counts below cover the two reads alone.
        Log.ClearCaptured();

        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal("", store.GetString("OpenSysTime"));
        // Nothing is converted: the integer 12 does not come back as the text "12", and each
        // mismatch logs one warning.
        Assert.Equal(1, Log.Count("store: 'Level' holds a string, not a 32-bit integer"));
        Assert.Equal(1, Log.Count("store: 'OpenSysTime' holds the integer 12, not a string"));
    }

    /// <summary>
    /// The second text begins with SQLite's own file signature, so looking at the first bytes alone
    /// would not turn it away.
    /// </summary>
    [Theory]
    [InlineData("not a database, just some text that a user typed into the file by mistake")]
    [InlineData("SQLite format 3\0 but the rest of the header is garbage ........................................................")]
    public void A_file_that_is_not_a_store_is_reported_once_left_alone_and_the_run_goes_on(string content)
    {
        File.WriteAllText(StorePath, content);
        byte[] before = File.ReadAllBytes(StorePath);
        Log.ClearCaptured();

        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.False(store.IsPersistent);
            Assert.Equal(1, Log.Count($"store: cannot open '{StorePath}'"));
            // The failed open is the only line logged; the reads and writes that follow add none.
            Assert.Single(Log.Lines);
            Assert.Equal(0, store.GetInt("Session"));
            store.SetInt("Session", 1);
            Assert.Equal(1, store.GetInt("Session")); // the run stays consistent
        }

        // Compared after the store is disposed, so a write made on closing would be caught too.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Single(Log.Lines);
    }

    [Fact]
    public void The_runtime_opens_its_store_in_the_data_folder_and_a_later_runtime_reads_it()
    {
        // The first runtime is disposed before the second starts, so 250 has to come from the file
        // in the data folder.
        using (var h = new Headless(_ => { }, dataDir: _dir)) h.Runtime.Store.SetInt("Coin", 250);
        Assert.True(File.Exists(StorePath));
        using (var h = new Headless(_ => { }, dataDir: _dir)) Assert.Equal(250, h.Runtime.Store.GetInt("Coin"));
    }
}
