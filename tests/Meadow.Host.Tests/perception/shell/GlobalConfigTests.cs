/*
 * Checks the glog settings file and the lookup of model assets, both of which rest on process-wide
 * state. The settings test writes a file, applies it with SetFlags, reads the result from the
 * framework of the fixture's player, then commits a change and inspects the bytes. It holds
 * FileLock throughout and resets the map at both ends. The asset test swaps the static resource
 * manager and puts the former one back.
 */
using System.Text;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class GlobalConfigTests
{
    /// <summary>The config map is process-wide; tests that touch it take turns.</summary>
    internal static readonly Lock FileLock = new();

    /// <summary>
    /// No file leaves the defaults. In the second row the value is cut at the first equals sign, so
    /// logs=old survives whole. In the third, junk has no equals sign and is reported, while the
    /// lines after it still apply.
    /// </summary>
    [Theory]
    [InlineData(null, true, 2, 0, "", 0)]
    [InlineData("GLOG_log_dir=logs=old\n", true, 2, 0, "logs=old", 0)]
    [InlineData("junk\nGLOG_v=2\nGLOG_logtostderr=0\n", false, 2, 0, "", 2)]
    public void The_file_overrides_the_defaults_line_by_line(string? file, bool toStderr, int threshold, int minLevel, string dir, int v)
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        lock (FileLock)
        {
            GlobalConfigManager.Reset();
            if (file is not null)
            {
                Directory.CreateDirectory(GlobalConfigManager.CacheDirPath);
                // A byte order mark precedes the text, so the reader has to skip it or the first
                // key, GLOG_log_dir in the second row, would not match.
                Meadow.Engine.AtomicFile.WriteAllBytes(GlobalConfigManager.ConfigFilePath, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(file)]);
            }

            GlobalConfigManager.SetFlags();
            GlogFlags flags = PerceptionFramework.For(f.Player).flags!;
            Assert.Equal((toStderr, threshold, minLevel, v), (flags.logtostderr, flags.stderrthreshold, flags.minloglevel, flags.v));
            // A relative log folder is resolved against the player's data path, and an unset one
            // becomes null rather than an empty string.
            Assert.Equal(dir.Length == 0 ? null : Path.Combine(f.DataPath, dir), flags.logDir);
            // Comparing with true turns the null of a missing file into false, so the complaint is
            // expected for the junk row alone.
            Assert.Equal(file?.StartsWith("junk", StringComparison.Ordinal) == true, f.Log.Contains("Each line in global config file must include '='"));

            GlobalConfigManager.GlogV = 1;
            GlobalConfigManager.Commit();
            byte[] bytes = File.ReadAllBytes(GlobalConfigManager.ConfigFilePath);
            Assert.Equal(Encoding.UTF8.GetPreamble(), bytes[..3]);
            string[] lines = File.ReadAllLines(GlobalConfigManager.ConfigFilePath);
            // Commit writes five lines whatever the file held before: none, one, or three with
            // junk among them.
            Assert.Equal(5, lines.Length);
            Assert.Equal("GLOG_v=1", lines[^1]);
            GlobalConfigManager.Reset();
        }
    }

    [Fact]
    public void Asking_for_an_asset_before_a_manager_is_provided_fails_and_names_cannot_leave_the_folder()
    {
        ResourceManager? previous = AssetLoader.resourceManager;
        try
        {
            AssetLoader.Provide(null);
            // An enumerator may do no work until it is advanced, so MoveNext belongs inside the
            // lambda for the exception to be caught there.
            Assert.Equal("ResourceManager is not provided", Assert.Throws<InvalidOperationException>(() => AssetLoader.PrepareAssetAsync("a.bytes").MoveNext()).Message);

            string root = Directory.CreateTempSubdirectory("meadow-models-").FullName;
            Meadow.Engine.AtomicFile.WriteAllBytes(Path.Combine(root, "pose.bytes"), [1, 2, 3]);
            var manager = new StreamingAssetsResourceManager(root);
            System.Collections.IEnumerator ok = manager.PrepareAssetAsync("pose.bytes", "pose", false);
            // Nothing drives this enumerator as a coroutine, so the loop runs it to its end by
            // hand.
            while (ok.MoveNext())
            {
            }

            Assert.True(manager.TryGetPreparedPath("pose", out string? path));
            // The prepared path is looked up by the asset's name, pose, and points at the file in
            // the root folder.
            Assert.Equal(Path.Combine(root, "pose.bytes"), path);
            Assert.Throws<ArgumentException>(() => manager.PrepareAssetAsync("../escape.bytes", "x", false).MoveNext());
            Assert.Throws<FileNotFoundException>(() => manager.PrepareAssetAsync("missing.bytes", "m", false).MoveNext());
            Directory.Delete(root, true);
        }
        finally
        {
            // The manager is static, so it is restored even when an assertion fails, or later
            // tests would see this one's.
            AssetLoader.Provide(previous);
        }
    }
}
