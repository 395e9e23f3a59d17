namespace Meadow.Engine.Tests.Storage;

public sealed class PreferencesTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadow-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Saved_values_come_back_and_the_write_leaves_no_temp_file()
    {
        Directory.CreateDirectory(_dir);
        AtomicFile.WriteAllText(FilePath, "{\"old\": 1}");
        var prefs = new Preferences(FilePath, new Logger());
        prefs.SetString("currentLaunuage", "hu");
        prefs.SetInt("cameraSelect", 2);
        prefs.SetFloat("volume", 0.25f);
        prefs.DeleteKey("old");

        prefs.Save();

        Assert.Equal([FilePath], Directory.GetFiles(_dir));
        var again = new Preferences(FilePath, new Logger());
        Assert.Equal(("hu", 2, 0.25f, false), (again.GetString("currentLaunuage"), again.GetInt("cameraSelect"), again.GetFloat("volume"), again.HasKey("old")));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        AtomicFile.WriteAllText(FilePath, content);
        var logger = new Logger();
        var log = new CaptureLogSink();
        logger.AddSink(log);

        var prefs = new Preferences(FilePath, logger);

        Assert.False(prefs.HasKey("anything"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bak"));
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains(".bak"));

        prefs.SetInt("fresh", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(FilePath, new Logger()).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bak"));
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
}
