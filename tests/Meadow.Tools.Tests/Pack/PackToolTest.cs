/*
 * Calls the pack tool in process through its command-line entry and judges it by exit code, error
 * text and the files it leaves. ContentFixture provides content, keys and folders. The tests cover
 * reproducible builds and their verification, refusal of bad content and bad bundle keys, and the
 * rules for where a private key may be written.
 */
using Meadow.Engine;
using Meadow.Pack;
using Meadow.Tools.Tests.Assets;

namespace Meadow.Tools.Tests.Pack;

public sealed class PackToolTest
{
    [Fact]
    public async Task Builds_are_byte_for_byte_reproducible_and_verify()
    {
        await using ContentFixture f = ContentFixture.Create().WithStandardContent();
        f.Build("v1");
        // Taken before the second build, which writes to the same root.
        Dictionary<string, byte[]> first = Snapshot(f.PatchRoot);
        f.Build("v1");
        // Signature files are included here: building again into the same root must keep them byte
        // for byte.
        Assert.Equal(first, Snapshot(f.PatchRoot));

        string otherRoot = Path.Combine(f.Dir, "patch2");
        f.Build("v1", otherRoot, Path.Combine(f.Dir, "builtin2"));
        Dictionary<string, byte[]> other = Snapshot(otherRoot);
        // Names are sorted because directory listing order is not guaranteed.
        Assert.Equal(first.Keys.Order(), other.Keys.Order());
        // Signatures are left out, so between two separate output roots they may differ while the
        // remaining files must match.
        foreach ((string name, byte[] bytes) in first.Where(kv => !kv.Key.EndsWith(".sig", StringComparison.Ordinal)))
        {
            Assert.Equal(bytes, other[name]);
        }

        string publicKey = Path.Combine(f.Dir, "public.pem");
        AtomicFile.WriteAllText(publicKey, f.PublicPem);
        Assert.Equal(0, Run("verify", "--root", f.PlatformFolder, "--public-key", publicKey, "--bundle-key", "90").Code);

        string bundle = Directory.GetFiles(f.PlatformFolder, "*.bundle")[0];
        byte[] bytes2 = File.ReadAllBytes(bundle);
        // Flips the lowest bit of the last byte, for example 0x41 to 0x40. The length stays the
        // same, so a size check would not notice and the hash has to.
        bytes2[^1] ^= 1;
        AtomicFile.WriteAllBytes(bundle, bytes2);
        (int code, string error) = Run("verify", "--root", f.PlatformFolder, "--public-key", publicKey, "--bundle-key", "90");
        Assert.Equal(1, code);
        Assert.Contains("SHA-256", error);
    }

    /// <summary>
    /// Each row holds locations separated by '|', the text written to every one of them, and a
    /// fragment of the expected error. Distinct locations can still clash: Assets/A-B and
    /// Assets/A_B come out as the same bundle name.
    /// </summary>
    public static TheoryData<string, string, string> BadContent => new()
    {
        { "Assets/A/x.txt|Assets/a/x.txt", "hi", "Duplicate location" },
        { "Assets/A/bad name!.txt", "hi", "Bad asset location" },
        { "Assets/A-B/x.txt|Assets/A_B/y.txt", "hi", "Duplicate bundle name" },
        { "Assets/_App/HotUpdateDll/HotUpdateDLLList.txt", "{\"a\": 1}", "not a JSON array of strings" },
        { "Assets/_App/HotUpdateDll/HotUpdateDLLList.txt", "[\"a\", 2]", "not a JSON array of strings" },
        { "Assets/_App/AOTDll/AOTDLLList.txt", "[\"a\", \"a\"]", "twice" },
        { "Assets/_App/AOTDll/AOTDLLList.txt", "[\"../x\"]", "bad name" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public async Task Bad_content_is_refused(string locations, string text, string message)
    {
        await using ContentFixture f = ContentFixture.Create();
        foreach (string location in locations.Split('|'))
        {
            f.Write(location, System.Text.Encoding.UTF8.GetBytes(text));
        }

        if (locations.Contains("Assets/a/x.txt", StringComparison.Ordinal) && File.Exists(Path.Combine(f.Content, "Assets", "A", "x.txt")) && !Directory.Exists(Path.Combine(f.Content, "Assets", "a")))
        {
            return; // a case-insensitive file system cannot hold both names
        }

        (int code, string error) = Run("build", "--content", f.Content, "--output", f.PatchRoot, "--version", "v1", "--app-version", "1.0.0", "--key", f.KeyFile, "--bundle-key", "90");
        Assert.Equal(1, code);
        Assert.Contains(message, error);
        // A refused build must leave no output; a missing folder and an empty one both pass.
        Assert.False(Directory.Exists(f.PlatformFolder) && Directory.GetFiles(f.PlatformFolder).Length > 0);
    }

    /// <summary>
    /// 0 and 256 lie just outside 1 to 255: XOR with 0 would change nothing, and 256 does not fit
    /// in a byte. "x" is no number.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("256")]
    [InlineData("x")]
    public async Task A_bad_bundle_key_is_refused(string key)
    {
        await using ContentFixture f = ContentFixture.Create().WithStandardContent();
        (int code, string error) = Run("build", "--content", f.Content, "--output", f.PatchRoot, "--version", "v1", "--app-version", "1.0.0", "--key", f.KeyFile, "--bundle-key", key);
        // The exact exit code is left open here, unlike the 1 expected for bad content.
        Assert.NotEqual(0, code);
        Assert.Contains("key", error);
    }

    [Fact]
    public async Task Keygen_keeps_the_private_key_out_of_work_trees_and_never_overwrites_it()
    {
        await using ContentFixture f = ContentFixture.Create();
        string tree = Path.Combine(f.Dir, "repo");
        // An empty .git folder is enough to mark the tree. The key path lies two levels below it,
        // so the tool has to look at parent folders, not just the target's own.
        Directory.CreateDirectory(Path.Combine(tree, ".git"));
        (int refused, string why) = Run("keygen", "--private", Path.Combine(tree, "keys", "p.pem"), "--public", Path.Combine(tree, "pub.pem"));
        Assert.Equal(1, refused);
        Assert.Contains("work tree", why);

        string privatePath = Path.Combine(f.Dir, "keys", "p.pem");
        // The public key may go inside the tree; the rule is about the private one.
        Assert.Equal(0, Run("keygen", "--private", privatePath, "--public", Path.Combine(tree, "pub.pem")).Code);
        Assert.Contains("PUBLIC KEY", File.ReadAllText(Path.Combine(tree, "pub.pem")));
        // The folder must hold the key and nothing else, such as a leftover temporary file.
        Assert.Equal(["p.pem"], Directory.GetFiles(Path.GetDirectoryName(privatePath)!).Select(Path.GetFileName));
        Assert.Contains("PRIVATE KEY", File.ReadAllText(privatePath));
        if (!OperatingSystem.IsWindows())
        {
            // Owner read and write only; Windows has no such mode bits to read.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privatePath));
        }

        // The public name is new, so the refusal must come from the private key that already
        // exists.
        Assert.Equal(1, Run("keygen", "--private", privatePath, "--public", Path.Combine(tree, "pub2.pem")).Code);
    }

    /// <summary>
    /// Returns the exit code with the error text; normal output goes to a writer that is dropped.
    /// </summary>
    private static (int Code, string Error) Run(params string[] args)
    {
        var error = new StringWriter();
        int code = PackTool.Run(args, new StringWriter(), error);
        return (code, error.ToString());
    }

    /// <summary>
    /// Keys are relative paths, so snapshots of different roots can be compared.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToDictionary(p => Path.GetRelativePath(root, p), File.ReadAllBytes);
}
