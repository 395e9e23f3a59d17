/*
 * Covers the package manifest, its signature, the bundle archive format and the CRC-32 used to
 * check bundles. Fixed examples pin down the accepted forms, and a table of malformed manifests
 * pins down the refusals. Two further tests push mutated bytes through the parsers and accept just
 * two outcomes: an InvalidDataException, or an object that can be used in full. Manifests and
 * archives are built in memory, so the tests share nothing but a placeholder digest.
 */
using System.Security.Cryptography;
using System.Text;
using Meadow.Platform.Assets;
using Meadow.Testing;

namespace Meadow.Platform.Tests.Assets;

public sealed class ManifestTest
{
    /// <summary>
    /// A SHA-256 digest in hex has 64 digits, so this has the right shape for the parser. These
    /// tests do not compare it with any bundle content.
    /// </summary>
    private static readonly string s_sha = new('a', 64);

    [Fact]
    public void Round_trips_in_one_canonical_form_and_signs()
    {
        // Both lists are deliberately out of name order, b_2 before a_1 and z before a, so the
        // round trip also exercises the order in which entries are written.
        var manifest = new PackageManifest(
            "DefaultPackage",
            "v1",
            [new ManifestBundle("b_2.bundle", 5, s_sha, 7), new ManifestBundle("a_1.bundle", 10, s_sha, 0xDEADBEEF)],
            [new ManifestAsset("Assets/z.txt", AssetKind.Text, "a_1.bundle"), new ManifestAsset("Assets/a.prefab", AssetKind.Template, "b_2.bundle")]);
        byte[] json = manifest.ToJson();
        PackageManifest back = PackageManifest.Parse(json);
        // The comparison is on bytes, not on properties, because the signature covers the bytes: a
        // manifest that came back with different spacing or order would no longer verify.
        Assert.Equal(json, back.ToJson());
        Assert.True(back.TryGetAsset("Assets/a.prefab", out ManifestAsset asset));
        Assert.Equal(AssetKind.Template, asset.Kind);
        Assert.Equal("deadbeef", back.Bundles.Single(b => b.FileName == "a_1.bundle").CrcText);

        (string privatePem, string publicPem) = ManifestSignature.CreateKeyPair();
        using ECDsa privateKey = ManifestSignature.LoadPrivateKey(privatePem);
        using ECDsa publicKey = ManifestSignature.LoadPublicKey(publicPem);
        byte[] signature = Encoding.ASCII.GetBytes(ManifestSignature.Sign(json, privateKey));
        Assert.True(ManifestSignature.Verify(json, signature, publicKey));
        // Flips the lowest bit of the third byte from the end, in place. This has to follow the
        // successful check above, since both use the same array.
        json[^3] ^= 1;
        Assert.False(ManifestSignature.Verify(json, signature, publicKey));
        // A signature that cannot be decoded must give false, the same answer as a wrong one, and
        // must not throw.
        Assert.False(ManifestSignature.Verify(json, "not base64!"u8, publicKey));
        Assert.Throws<ArgumentException>(() => ManifestSignature.LoadPublicKey(privatePem));
    }

    /// <summary>
    /// Apart from the first row, these are close to valid manifests with a single rule broken. Less
    /// obvious are x.bundle beside X.bundle, which differ only in case, an asset that points to an
    /// undeclared bundle, and sizes of 9223372036854775807 and 1, whose sum overflows a long. The
    /// last two rows hold a complete manifest followed by extra text.
    /// </summary>
    public static TheoryData<string> BadManifests => new()
    {
        "not json",
        """{"format":2,"package":"P","version":"v1","bundles":[],"assets":[]}""",
        """{"format":1,"package":"P","version":"../v1","bundles":[],"assets":[]}""",
        $$"""{"format":1,"package":"P","version":"v1","bundles":[{"name":"../x.bundle","size":1,"sha256":"{{s_sha}}","crc32":"00000000"}],"assets":[]}""",
        $$"""{"format":1,"package":"P","version":"v1","bundles":[{"name":"x.bundle","size":1,"sha256":"{{s_sha}}","crc32":"0000000G"}],"assets":[]}""",
        $$"""{"format":1,"package":"P","version":"v1","bundles":[{"name":"x.bundle","size":-1,"sha256":"{{s_sha}}","crc32":"00000000"}],"assets":[]}""",
        $$"""{"format":1,"package":"P","version":"v1","bundles":[{"name":"x.bundle","size":1,"sha256":"{{s_sha}}","crc32":"00000000"},{"name":"X.bundle","size":1,"sha256":"{{s_sha}}","crc32":"00000000"}],"assets":[]}""",
        """{"format":1,"package":"P","version":"v1","bundles":[],"assets":[{"location":"a.txt","kind":"text","bundle":"absent.bundle"}]}""",
        $$"""{"format":1,"package":"P","version":"v1","bundles":[{"name":"x.bundle","size":1,"sha256":"{{s_sha}}","crc32":"00000000"}],"assets":[{"location":"../a.txt","kind":"text","bundle":"x.bundle"}]}""",
        $$"""{"format":1,"package":"P","version":"v1","bundles":[{"name":"x.bundle","size":1,"sha256":"{{s_sha}}","crc32":"00000000"}],"assets":[{"location":"a.txt","kind":"script","bundle":"x.bundle"}]}""",
        $$"""{"format":1,"package":"P","version":"v1","bundles":[{"name":"x.bundle","size":9223372036854775807,"sha256":"{{s_sha}}","crc32":"00000000"},{"name":"y.bundle","size":1,"sha256":"{{s_sha}}","crc32":"00000000"}],"assets":[]}""",
        """{"format":1,"package":"P","version":"v1","bundles":[],"assets":[]}{}""",
        """{"format":1,"package":"P","version":"v1","bundles":[],"assets":[]} x""",
    };

    /// <summary>
    /// Assert.Throws demands the exact exception type, so a JsonException escaping from the parser
    /// would fail these rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadManifests))]
    public void Malformed_or_unsafe_manifests_are_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => PackageManifest.Parse(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void Bundles_check_their_crc_and_refuse_truncation()
    {
        byte[] archive = BundleArchive.Build([("Assets/b.txt", AssetKind.Text, [1, 2, 3]), ("Assets/a.prefab", AssetKind.Template, [9])]);
        // The same entries in the opposite order must build identical bytes, so an archive's CRC
        // depends on its content and not on the order of the input.
        Assert.Equal(archive, BundleArchive.Build([("Assets/a.prefab", AssetKind.Template, [9]), ("Assets/b.txt", AssetKind.Text, [1, 2, 3])]));
        uint crc = Crc32.Compute(archive);
        BundleArchive bundle = BundleArchive.LoadFromStream(new MemoryStream(archive), crc, 1024, "b");
        Assert.Equal([1, 2, 3], bundle.GetBytes("Assets/b.txt").ToArray());
        Assert.Equal(AssetKind.Template, bundle.GetKind("Assets/a.prefab"));

        // The data is intact here and the expected CRC is off by one bit, so the checksum
        // comparison alone has to refuse it.
        Assert.Throws<InvalidDataException>(() => BundleArchive.LoadFromStream(new MemoryStream(archive), crc ^ 1, 1024, "b"));
        byte[] cut = archive[..^2];
        // The CRC is recomputed over the shortened bytes and therefore matches, which leaves the
        // parser to notice that two bytes are missing.
        Assert.Throws<InvalidDataException>(() => BundleArchive.LoadFromStream(new MemoryStream(cut), Crc32.Compute(cut), 1024, "b"));
        Assert.Throws<InvalidDataException>(() => BundleArchive.Build([("a", AssetKind.Raw, []), ("a", AssetKind.Raw, [])]));
    }

    [Fact]
    public void Mutated_manifests_are_refused_or_parse_to_one_canonical_form()
    {
        var manifest = new PackageManifest(
            "DefaultPackage",
            "v1",
            [new ManifestBundle("a_1.bundle", 10, s_sha, 0xDEADBEEF), new ManifestBundle("b_2.bundle", 5, s_sha, 7)],
            [new ManifestAsset("Assets/z.txt", AssetKind.Text, "a_1.bundle"), new ManifestAsset("Assets/a.prefab", AssetKind.Template, "b_2.bundle")]);

        // Only InvalidDataException counts as a refusal. Another exception type leaves the
        // callback and fails the test.
        Mutations.Run(seed: 16, count: 4000, [manifest.ToJson()], bytes =>
        {
            PackageManifest parsed;
            try
            {
                parsed = PackageManifest.Parse(bytes);
            }
            catch (InvalidDataException)
            {
                return;
            }

            // The accepted bytes need not be canonical themselves, so the comparison starts from
            // the first ToJson result and checks that another parse and write leaves it unchanged.
            Assert.Equal(parsed.ToJson(), PackageManifest.Parse(parsed.ToJson()).ToJson());
        }, json: true);
    }

    [Fact]
    public void Mutated_bundles_are_refused_or_read_whole()
    {
        byte[] archive = BundleArchive.Build([("Assets/b.txt", AssetKind.Text, [1, 2, 3]), ("Assets/a.prefab", AssetKind.Template, [9]), ("Assets/c.bin", AssetKind.Raw, new byte[300])]);

        Mutations.Run(seed: 16, count: 4000, [archive], bytes =>
        {
            BundleArchive bundle;
            try
            {
                // The CRC is taken over the mutated bytes, so the parser itself meets every mutation.
                bundle = BundleArchive.LoadFromStream(new MemoryStream(bytes), Crc32.Compute(bytes), 64, "m");
            }
            catch (InvalidDataException)
            {
                return;
            }

            // Reads the kind and content of the listed entries, because a bad offset or length
            // could stay hidden until the entry is used.
            foreach (string location in bundle.Locations)
            {
                _ = (bundle.GetKind(location), bundle.GetBytes(location).ToArray());
            }
        });
    }

    /// <summary>
    /// The other tests compute the expected CRC with this same class, so a wrong polynomial or
    /// initial value would go unnoticed without this fixed value.
    /// </summary>
    [Fact]
    public void Crc32_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
}
