using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.UI;
using Packer = Halvren.AssetPacker.AssetPacker;

namespace Halvren.Demos;

/// <summary>
/// Copies the demo's sprite folder to the persistent data folder, packs its "Textures" PNGs with the
/// <see cref="Packer"/> of the same object and plays the "walking" sprites on <see cref="anim"/> at 10 frames a
/// second. Main thread (frame hooks, routines).
/// </summary>
public class AssetPackerExample : Behaviour
{
    /// <summary>The image that plays the animation.</summary>
    public Image? anim;

    public Packer? assetPacker;

    /// <summary>The demo's sprite folder; relative paths are below the built-in content folder.</summary>
    public string spriteFolder = "AssetPackerExample/Sprites";

    /// <summary>Copies every folder and every "*.png" below <paramref name="SourcePath"/> to the same place below <paramref name="DestinationPath"/>.</summary>
    public static void CopyPasteFoldersAndPNG(string SourcePath, string DestinationPath)
    {
        ArgumentNullException.ThrowIfNull(SourcePath);
        ArgumentNullException.ThrowIfNull(DestinationPath);
        string source = Path.TrimEndingDirectorySeparator(Path.GetFullPath(SourcePath));
        string destination = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DestinationPath));
        if (!Directory.Exists(source))
        {
            Log.Warning($"AssetPackerExample: sprite folder '{source}' does not exist.");
            return;
        }

        foreach (string folder in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(destination + folder[source.Length..]);
        }

        foreach (string file in Directory.GetFiles(source, "*.png", SearchOption.AllDirectories))
        {
            AtomicFile.WriteAllBytes(destination + file[source.Length..], File.ReadAllBytes(file));
        }
    }

    /// <summary>Plays the "walking" sprites for ever; ends at once when there are none.</summary>
    public void LaunchAnimations() => StartRoutine(Animate());

    protected override void OnFirstFrame()
    {
        string source = Path.IsPathRooted(spriteFolder) ? spriteFolder : Path.Combine(Application.BuiltinContentPath, spriteFolder);
        CopyPasteFoldersAndPNG(source, Application.PersistentDataPath);
        string textures = Path.Combine(Application.PersistentDataPath, "Textures");
        string[] files = Directory.Exists(textures) ? Directory.GetFiles(textures, "*.png", SearchOption.TopDirectoryOnly) : [];
        Array.Sort(files, StringComparer.Ordinal);
        assetPacker = GetComponent<Packer>();
        if (assetPacker is null)
        {
            Log.Error("AssetPackerExample needs an AssetPacker on the same object.", this);
            return;
        }

        assetPacker.OnProcessCompleted.AddListener(LaunchAnimations);
        assetPacker.AddTexturesToPack(files);
        assetPacker.Process(false);
    }

    private IEnumerator Animate()
    {
        Sprite[] sprites = assetPacker?.GetSprites("walking") ?? [];
        if (sprites.Length == 0)
        {
            yield break;
        }

        var wait = new WaitSeconds(0.1f);
        for (int i = 0; ; i = (i + 1) % sprites.Length)
        {
            if (anim is not null)
            {
                anim.Sprite = sprites[i];
            }

            yield return wait;
        }
    }
}
