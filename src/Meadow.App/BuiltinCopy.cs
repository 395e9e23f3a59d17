using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Resources;
using Meadow.Engine.UI;
using Meadow.Host.Boot;
using Meadow.Platform.Assets;

namespace Meadow.App;

/// <summary>
/// The built-in copy of the content package the host starts from (and runs from offline): the folder that
/// <c>Meadow.Pack build --builtin</c> writes, with the package and the two built-in resources. Without it the road
/// can neither build its remote address nor go offline, so the App says so in the log and in an error box.
/// </summary>
public static class BuiltinCopy
{
    public const string ScenePath = "Assets/Scenes/MissingBuiltinCopy.scene";

    public static readonly Color BoxColor = new(0.55f, 0.12f, 0.12f, 1f);

    /// <summary>What the copy in <paramref name="root"/> lacks, or null when it is complete.</summary>
    public static string? Problem(string root)
    {
        string package = Path.Combine(root, NotUpdateData.PackageName);
        string[] needed =
        [
            Path.Combine(package, PackageManifest.VersionFileName(NotUpdateData.PackageName)),
            Path.Combine(root, BuiltinResources.FolderName, "ResourcesPathSetting.json"),
            Path.Combine(root, BuiltinResources.FolderName, "BuildinFileManifest.json"),
        ];
        string[] missing = needed.Where(f => !File.Exists(f)).Select(f => Path.GetRelativePath(root, f)).ToArray();
        if (missing.Length == 0)
        {
            return null;
        }

        return $"No built-in copy of the content package in {root} (missing {string.Join(", ", missing)}). "
            + $"Put there what 'dotnet run --project tools/Meadow.Pack -- build ... --builtin {root}' writes for this package; "
            + "the host starts from that copy and runs from it offline.";
    }

    /// <summary>A scene with one error box showing <paramref name="message"/> and a Quit button (exit code 1).</summary>
    public static SceneDefinition Scene(string message) => new(ScenePath, _ => Build(message));

    private static void Build(string message)
    {
        UiFactory.CreateEventSystem();
        SceneObject canvas = BootScene.CreateRoadCanvas("ErrorCanvas");

        SceneObject box = UiFactory.CreateImage(canvas.Transform, "ErrorBox");
        UiFactory.PlaceCentred(box, Vector2.Zero, new Vector2(1400f, 560f));
        box.GetComponent<Image>()!.Color = BoxColor;
        SceneObject text = UiFactory.CreateText(box.Transform, message, "contentTxt");
        UiFactory.PlaceCentred(text, new Vector2(0f, 60f), new Vector2(1300f, 380f));
        Text content = text.GetComponent<Text>()!;
        content.FontSize = 32;
        content.Alignment = TextAnchor.MiddleCenter;
        content.Color = Color.White;
        SceneObject quit = UiFactory.CreateButton(box.Transform, "Quit", "quitBtn");
        UiFactory.PlaceCentred(quit, new Vector2(0f, -200f), new Vector2(320f, 80f));
        quit.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.FontSize = 30;
        quit.GetComponent<Button>()!.OnClick.AddListener(() => Player.Current.Application.Quit(1));
    }
}
