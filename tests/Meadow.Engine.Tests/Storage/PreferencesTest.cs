/*
 * Checks the preferences store against real files: values surviving a save and reload, corrupt or
 * unreadable files, stale temp files, and the save at player shutdown. The tests share no state,
 * because xUnit builds a new instance for each case and so each gets its own randomly named
 * folder, deleted again in Dispose. Results are mostly read back through a second Preferences on
 * the same path, so they come from disk rather than from the first store's memory.
 */
using Meadow.Testing;

namespace Meadow.Engine.Tests.Storage;

public sealed class PreferencesTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadow-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Delete throws when the folder is missing, so a test must have caused it to exist by the time
    /// it ends, either directly or through a host that saves into it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Saved_values_come_back_and_the_write_leaves_no_temp_file()
    {
        Directory.CreateDirectory(_dir);
        // Puts a key on disk first, so that its absence after the reload shows the deletion
        // reached the file and not just memory.
        AtomicFile.WriteAllText(FilePath, "{\"old\": 1}");
        var prefs = new Preferences(FilePath, new Logger());
        prefs.SetString("currentLaunuage", "hu");
        prefs.SetInt("cameraSelect", 2);
        prefs.SetFloat("volume", 0.25f);
        prefs.DeleteKey("old");

        prefs.Save();

        // Compares the whole folder listing, so a leftover file under any name fails the test.
        Assert.Equal([FilePath], Directory.GetFiles(_dir));
        var again = new Preferences(FilePath, new Logger());
        Assert.Equal(("hu", 2, 0.25f, false), (again.GetString("currentLaunuage"), again.GetInt("cameraSelect"), again.GetFloat("volume"), again.HasKey("old")));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    // Written as Latin-1, so "\u00C3(" stands for the bytes C3 28, which are not UTF-8.
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    [InlineData("{\"a\": {}, \"a\": \"x\"}")]
    [InlineData("{\"a\": \"\u00C3(\"}")]
    [InlineData("{\"\u00FF\": 1}")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        // Latin-1 turns each character up to U+00FF into exactly one byte; encoding as UTF-8 would
        // instead produce valid sequences and lose the malformed cases.
        byte[] bytes = System.Text.Encoding.Latin1.GetBytes(content);
        AtomicFile.WriteAllBytes(FilePath, bytes);
        var logger = new Logger();
        var log = new CaptureLogSink();
        logger.AddSink(log);

        var prefs = new Preferences(FilePath, logger);

        // Some inputs hold a readable "a" before the error, such as the duplicate-key ones, so
        // this also rules out keeping values from a partly parsed file.
        Assert.False(prefs.HasKey("a"));
        Assert.Equal("", prefs.GetString("a"));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bak"));
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains(".bak"));

        prefs.SetInt("fresh", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(FilePath, new Logger()).GetInt("fresh"));
        // The save replaces only the main file; the set-aside bytes must survive it.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bak"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bad_file_that_cannot_be_read_or_moved_leaves_the_player_on_defaults_and_shutdown_quiet(bool readOnlyFolder)
    {
        Directory.CreateDirectory(_dir);
        AtomicFile.WriteAllText(FilePath, readOnlyFolder ? "{ not json" : "{\"k\": \"v\"}");
        if (!readOnlyFolder)
        {
            FileFaults.UnreadableFile(FilePath);
        }

        var log = new CaptureLogSink();
        // A using statement accepts null and then disposes nothing. The host is disposed inside
        // the block so that its shutdown runs while the folder is still read-only.
        using (readOnlyFolder ? FileFaults.ReadOnlyFolder(_dir) : null)
        {
            var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = _dir });
            // The sink is attached before Preferences is first touched, so a warning raised by
            // that access is captured.
            host.Player.Logger.AddSink(log);

            Assert.Equal("none", host.Player.Preferences.GetString("k", "none"));
            host.Player.Preferences.SetString("k", "new");
            Assert.Same(host.Player.Preferences, host.Player.Preferences);
            host.Dispose();
        }

        // One warning must cover the whole session, including the changed value and the shutdown.
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("Preferences file"));
        if (readOnlyFolder)
        {
            Assert.Equal("{ not json", File.ReadAllText(FilePath));
        }
    }

    [Fact]
    public void Temp_files_of_killed_saves_are_removed_when_the_store_opens()
    {
        Directory.CreateDirectory(_dir);
        // The two names differ only in the preferences file they belong to, so the clean-up has to
        // match its own file name and not every .tmp in the folder.
        string stale = Path.Combine(_dir, $".prefs.json.{int.MaxValue}.0123abcd.tmp");
        string other = Path.Combine(_dir, $".other.json.{int.MaxValue}.0123abcd.tmp");
        AtomicFile.WriteAllText(stale, "{");
        AtomicFile.WriteAllText(other, "{");

        _ = new Preferences(FilePath, new Logger());

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void The_player_saves_preferences_when_it_shuts_down()
    {
        using (var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = _dir }))
        {
            host.Player.Preferences.SetString("k", "v");
        }

        Assert.Equal("v", new Preferences(FilePath, new Logger()).GetString("k"));
    }

    [Fact]
    public void Mutated_files_load_or_are_set_aside_and_every_value_reads_and_saves()
    {
        Directory.CreateDirectory(_dir);
        byte[] seed = System.Text.Encoding.UTF8.GetBytes("""{"currentLaunuage": "hu", "cameraSelect": 2, "volume": 0.25, "on": true}""");

        // All rounds write to the same path, so a later round can meet a .bak left by an earlier
        // one. Reading a value as the wrong type, such as "hu" as an int, must not throw; what it
        // returns is not checked.
        Mutations.Run(seed: 16, count: 2000, [seed], bytes =>
        {
            AtomicFile.WriteAllBytes(FilePath, bytes);
            var prefs = new Preferences(FilePath, new Logger());
            foreach (string key in new[] { "currentLaunuage", "cameraSelect", "volume", "on" })
            {
                _ = (prefs.HasKey(key), prefs.GetString(key), prefs.GetInt(key), prefs.GetFloat(key));
            }

            // Writes 1 where the seed holds 2, so the reload shows that saving still works after a
            // damaged load.
            prefs.SetInt("cameraSelect", 1);
            prefs.Save();
            Assert.Equal(1, new Preferences(FilePath, new Logger()).GetInt("cameraSelect"));
        }, json: true);
    }
}
