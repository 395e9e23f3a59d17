/*
 * Checks what the app reads at startup: the bundle key, the content host, environment overrides,
 * the settings file, the command line and the folder of built-in content. Most cases feed in a bad
 * value and pin the wording of the error, because that text has to tell the user which setting or
 * file to correct. Environment values go in as a dictionary, so no test sets a process variable.
 * Tests that need files work in their own temporary directory and share no state.
 */
namespace Meadow.App.Tests;

public sealed class AppSettingsTest
{
    /// <summary>
    /// Hexadecimal needs the 0x prefix here, and spaces around the number are accepted. 0x5A is 5 *
    /// 16 + 10 = 90, so the first two rows give the same byte in two notations.
    /// </summary>
    [Theory]
    [InlineData("0x5A", 0x5A)]
    [InlineData(" 90 ", 90)]
    [InlineData("0xff", 255)]
    public void A_bundle_key_parses_as_one_byte(string text, int expected) =>
        Assert.Equal(expected, new AppSettings { BundleKey = text }.ParseBundleKey());

    /// <summary>
    /// The accepted range is 1 to 255, so 0x100 (256) is the first value too large. A minus sign
    /// counts as unreadable text, not as a number out of range.
    /// </summary>
    [Theory]
    [InlineData("", "is empty")]
    [InlineData("zz", "'zz' is not a number")]
    [InlineData("0", "'0' is refused: 0 would leave bundles untransformed")]
    [InlineData("300", "'300' is more than one byte")]
    [InlineData("0x100", "'0x100' is more than one byte")]
    [InlineData("-1", "'-1' is not a number")]
    public void A_bad_bundle_key_names_the_setting_the_problem_and_the_fix(string text, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => new AppSettings { BundleKey = text }.ParseBundleKey());
        Assert.StartsWith("BundleKey (MEADOW_BUNDLE_KEY) ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.Contains("from 1 to 255", e.Message, StringComparison.Ordinal);
        // .NET argument exceptions append "(Parameter '...')" to their message; this keeps that
        // suffix out of the text the user reads.
        Assert.DoesNotContain("Parameter", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null problem marks a row that must pass. The last two rows show that serving local content
    /// does not excuse a malformed host: one lacks the expected path, the other has the path but
    /// the wrong scheme.
    /// </summary>
    [Theory]
    [InlineData("", true, null)]
    [InlineData("https://content.example/quarn/hot/app_meadow/", false, null)]
    [InlineData("", false, "is empty and ServeLocalContent (MEADOW_SERVE_LOCAL_CONTENT) is false")]
    [InlineData("https://content.example/", true, "is not a content server root")]
    [InlineData("ftp://content.example/quarn/hot/app_meadow/", true, "is not a content server root")]
    public void The_content_server_root_is_checked(string httpHost, bool serveLocal, string? problem)
    {
        var settings = new AppSettings { HttpHost = httpHost, ServeLocalContent = serveLocal };
        if (problem is null)
        {
            // Returning without an exception is the whole check for an accepted host.
            settings.CheckHttpHost("/quarn/hot/app_meadow/");
            return;
        }

        var e = Assert.Throws<InvalidDataException>(() => settings.CheckHttpHost("/quarn/hot/app_meadow/"));
        Assert.StartsWith("HttpHost (MEADOW_HTTP_HOST)", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("MEADOW_WINDOW_WIDTH", "wide", "MEADOW_WINDOW_WIDTH 'wide' is not a positive whole number")]
    [InlineData("MEADOW_WINDOW_HEIGHT", "0", "MEADOW_WINDOW_HEIGHT '0' is not a positive whole number")]
    [InlineData("MEADOW_SERVE_LOCAL_CONTENT", "maybe", "MEADOW_SERVE_LOCAL_CONTENT 'maybe' is not true or false")]
    public void A_bad_environment_value_is_an_error_not_ignored(string name, string value, string message)
    {
        string dir = Directory.CreateTempSubdirectory("meadow-settings-").FullName;
        // The new directory holds no settings file, yet the expected message is about the
        // variable, so a missing file must not stop the load first.
        var e = Assert.Throws<InvalidDataException>(() => AppSettings.Load(dir, new Dictionary<string, string?> { [name] = value }));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_broken_settings_file_is_named_by_the_file_the_user_edits_with_its_line_and_setting()
    {
        string dir = Directory.CreateTempSubdirectory("meadow-settings-").FullName;
        string source = Path.Combine(dir, "src-settings.json");
        string copy = Path.Combine(dir, "bin");
        Directory.CreateDirectory(copy);
        const string Json = "{\n  \"HttpHost\": \"\",\n  \"WindowWidth\": \"wide\"\n}\n";
        Meadow.Engine.AtomicFile.WriteAllText(source, Json);
        // Both files must hold identical text: that match is what lets the error name the source
        // instead of the copy that was loaded.
        Meadow.Engine.AtomicFile.WriteAllText(Path.Combine(copy, AppSettings.FileName), Json);

        var e = Assert.Throws<InvalidDataException>(() => AppSettings.Load(copy, new Dictionary<string, string?>(), source));
        Assert.StartsWith($"The settings file {source}, line 3 (setting WindowWidth) is not valid", e.Message, StringComparison.Ordinal);

        // A copy edited by hand no longer matches its source: the copy is the file to fix.
        Meadow.Engine.AtomicFile.WriteAllText(Path.Combine(copy, AppSettings.FileName), "{ \"HttpHost\": }");
        e = Assert.Throws<InvalidDataException>(() => AppSettings.Load(copy, new Dictionary<string, string?>(), source));
        Assert.StartsWith($"The settings file {Path.Combine(copy, AppSettings.FileName)}, line 1", e.Message, StringComparison.Ordinal);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_shipped_settings_file_loads_and_names_the_bundle_key_the_readme_gives()
    {
        // Reads the settings file next to the test binaries, so the build has to place it there.
        AppSettings settings = AppSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string?>());
        Assert.Equal(0x5A, settings.ParseBundleKey());
        Assert.Equal(string.Empty, new AppSettings().BundleKey);
    }

    /// <summary>
    /// Rows with a null error all meet the same fixed assertions at the end, so a further valid row
    /// must also give --offline and these two presses in this order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--press", "立即更新", "--press", "Update Now", "--offline" }, null)]
    [InlineData(new[] { "--press", "Update Now" }, "--press needs --headless")]
    [InlineData(new[] { "--headless", "--press" }, "--press needs a value")]
    public void Press_and_offline_arguments_parse(string[] args, string? error)
    {
        if (error is not null)
        {
            Assert.StartsWith(error, Assert.Throws<ArgumentException>(() => AppArguments.Parse(args)).Message, StringComparison.Ordinal);
            return;
        }

        AppArguments parsed = AppArguments.Parse(args);
        Assert.True(parsed.Offline);
        Assert.Equal(["立即更新", "Update Now"], parsed.Presses);
    }

    [Fact]
    public void A_missing_built_in_copy_names_what_is_missing_and_the_pack_command()
    {
        string dir = Directory.CreateTempSubdirectory("meadow-builtin-").FullName;
        // Problem returns its message instead of throwing, and null once nothing is missing.
        string problem = BuiltinCopy.Problem(dir)!;
        Assert.Contains("DefaultPackage/DefaultPackage.version", problem, StringComparison.Ordinal);
        Assert.Contains("Resources/ResourcesPathSetting.json", problem, StringComparison.Ordinal);
        Assert.Contains($"--builtin {dir}", problem, StringComparison.Ordinal);

        Directory.CreateDirectory(Path.Combine(dir, "DefaultPackage"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        foreach (string f in new[] { "DefaultPackage/DefaultPackage.version", "Resources/ResourcesPathSetting.json", "Resources/BuildinFileManifest.json" })
        {
            // A bare {} is enough for each file, so the check passes without real manifest or
            // version content.
            Meadow.Engine.AtomicFile.WriteAllText(Path.Combine(dir, f), "{}");
        }

        Assert.Null(BuiltinCopy.Problem(dir));
        Directory.Delete(dir, recursive: true);
    }
}
