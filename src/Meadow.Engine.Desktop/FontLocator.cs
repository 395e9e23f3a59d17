using System.Diagnostics;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Finds the font chain's files: a Latin face with Latin Extended-A (DejaVu Sans, Debian fonts-dejavu-core) and a
/// CJK face (Droid Sans Fallback, Debian fonts-droid-fallback). fontconfig's fc-match is asked first, then the
/// known Debian paths; MEADOW_FONT_LATIN and MEADOW_FONT_CJK override both. Only single-face .ttf files are used.
/// </summary>
public static class FontLocator
{
    private static readonly string[] s_latinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private static readonly string[] s_cjkPaths =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/google-droid/DroidSansFallbackFull.ttf",
    ];

    /// <summary>The font files in chain order (Latin first); empty when none is found.</summary>
    public static IReadOnlyList<string> FindChain()
    {
        var chain = new List<string>();
        Add(chain, Environment.GetEnvironmentVariable("MEADOW_FONT_LATIN") ?? Match("DejaVu Sans", "DejaVuSans.ttf") ?? First(s_latinPaths));
        Add(chain, Environment.GetEnvironmentVariable("MEADOW_FONT_CJK") ?? Match("Droid Sans Fallback", "DroidSansFallback") ?? First(s_cjkPaths));
        return chain;
    }

    private static void Add(List<string> chain, string? path)
    {
        if (!string.IsNullOrEmpty(path) && File.Exists(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !chain.Contains(path))
        {
            chain.Add(path);
        }
    }

    private static string? First(string[] paths) => paths.FirstOrDefault(File.Exists);

    /// <summary>Asks fc-match for <paramref name="family"/>; a substitute that is not the wanted file is ignored.</summary>
    private static string? Match(string family, string expectedFileStart)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", family])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? p = Process.Start(start);
            if (p is null)
            {
                return null;
            }

            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }

            return Path.GetFileName(output).StartsWith(expectedFileStart, StringComparison.OrdinalIgnoreCase) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
