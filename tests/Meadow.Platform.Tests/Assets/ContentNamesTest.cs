/*
 * Checks the rules that content file names, asset locations and version strings must satisfy, and
 * how path parts are joined beneath a root. Three theories pass one string to a validator that
 * answers true or false, so a bad value is an ordinary result there. The last test covers the
 * joining step, which reports a refusal by throwing InvalidDataException.
 */
using Meadow.Platform.Assets;

namespace Meadow.Platform.Tests.Assets;

public sealed class ContentNamesTest
{
    [Theory]
    [InlineData("assets_app_1a2b3c4d5e6f7a8b.bundle", true)]
    [InlineData("DefaultPackage_v1.json.sig", true)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("../x.bundle", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData(".hidden", false)]
    [InlineData("name with space", false)]
    [InlineData("x%2e%2e", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("C:evil", false)]
    [InlineData("nul\0byte", false)]
    public void File_names(string? name, bool valid) => Assert.Equal(valid, ContentNames.IsValidFileName(name));

    [Theory]
    [InlineData("Assets/_App/Prefabs/UI/Business/MainView.prefab", true)]
    [InlineData("Assets/_App/AOTDll/mscorlib.dll.txt", true)]
    [InlineData("Assets/My Folder/(copy) @2x+.png", true)]
    [InlineData("about", true)]
    [InlineData("Assets/../secret", false)]
    [InlineData("Assets/./x", false)]
    [InlineData("Assets//x", false)]
    [InlineData("/Assets/x", false)]
    [InlineData("Assets/x/", false)]
    [InlineData("Assets\\x", false)]
    [InlineData("Assets/x.", false)]
    [InlineData("Assets/ x", false)]
    [InlineData("Assets/x?y", false)]
    public void Locations(string location, bool valid) => Assert.Equal(valid, ContentNames.IsValidLocation(location));

    /// <summary>
    /// The "v1\n" row matters if the rule is a regular expression, because in .NET a closing $ also
    /// matches just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("v1", true)]
    [InlineData("2026-12-30.1", true)]
    [InlineData("v1/../../x", false)]
    [InlineData("..", false)]
    [InlineData("v1\n", false)]
    [InlineData("<script>", false)]
    public void Versions(string version, bool valid) => Assert.Equal(valid, ContentNames.IsValidVersion(version));

    [Fact]
    public void Resolved_paths_never_leave_their_root()
    {
        string root = Path.Combine(Path.GetTempPath(), "root");
        Assert.Equal(Path.Combine(root, "a", "b"), ContentNames.ResolveUnder(root, "a", "b"));
        Assert.Throws<InvalidDataException>(() => ContentNames.ResolveUnder(root, "..", "x"));
        // Path.Combine discards what precedes a rooted part, so a plain join would yield
        // /etc/passwd itself.
        Assert.Throws<InvalidDataException>(() => ContentNames.ResolveUnder(root, "/etc/passwd"));
        // The resolved sibling "root2" still begins with the text of "root", so a bare prefix
        // comparison without a trailing separator would accept it.
        Assert.Throws<InvalidDataException>(() => ContentNames.ResolveUnder(root, "..", "root2"));
    }
}
