// The screen-adaptation sample, built in code: the manager first (adapters register when created), a camera, a
// canvas whose scaler follows the screen, and a main UI whose "Root" panel, title, grid, scroll view, badge and a
// 3D marker each carry an adapter with a landscape and a portrait config. Resize the window past square (or set
// the screen size in a test) to see every adapter turn. The Samples menu opens and closes the main UI through its
// animator states "MainIn" and "MainOut". Launch it with the App's --demo adapt.
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace ScreenAdapt;

/// <summary>The adaptation sample's build-list entry. Build runs on the main thread while the scene loads.</summary>
public static class AdaptSampleScene
{
    public const string Path = "Assets/Scenes/ScreenAdaptSample.scene";

    public const string DemoName = "adapt";

    /// <summary>
    /// Holds only the path and a reference to Build, so no scene object exists until a load runs
    /// the build.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Path, Build);

    private static void Build(Scene scene)
    {
        // An adapter looks up AdaptManager.Instance once, in its creation hook. Created while that
        // is null, it would skip registration without an error, never get its config from the
        // manager and miss later turns.
        new SceneObject("AdaptManager").AddComponent<AdaptManager>();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearColor = new Color(0.1f, 0.11f, 0.14f);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Adapter<CameraAdapt>(cameraObject, a =>
        {
            a.LandscapeConfig = new CameraAdaptConfig { orthographicSize = 5f };
            a.PortraitConfig = new CameraAdaptConfig { orthographicSize = 9f };
        });

        UiFactory.CreateEventSystem();
        SceneObject canvas = UiFactory.CreateCanvas();
        canvas.GetComponent<CanvasScaler>()!.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        Adapter<CanvasAdapt>(canvas, a =>
        {
            a.LandscapeConfig = new CanvasAdaptConfig { referenceResolution = new Vector2(1920f, 1080f), matchWidthOrHeight = 1f };
            a.PortraitConfig = new CanvasAdaptConfig { referenceResolution = new Vector2(1080f, 1920f), matchWidthOrHeight = 0f };
        });

        SceneObject mainUI = UiFactory.CreatePanel(canvas.Transform, "MainUI");
        mainUI.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0f);
        SceneObject root = UiFactory.CreatePanel(mainUI.Transform, "Root");
        Animator animator = mainUI.AddComponent<Animator>();
        // The listener toggles the child Root, not MainUI, so the object that carries the animator
        // stays active and can still play "MainIn" after "MainOut". State names other than these
        // two leave the panel as it is. Adapters below Root leave the manager's list only when
        // destroyed, so a turn while the panel is closed still reaches them.
        animator.StateStarted.AddListener(state =>
        {
            if (state is "MainIn" or "MainOut")
            {
                root.SetActive(state == "MainIn");
            }
        });
        Adapter<AnimatorAdapt>(mainUI, a =>
        {
            a.LandscapeConfig = new AnimatorAdaptConfig { animParams = ["int|Layout|0", "bool|Wide|true"], animName = string.Empty };
            a.PortraitConfig = new AnimatorAdaptConfig { animParams = ["int|Layout|1", "bool|Wide|false"], animName = string.Empty };
        });
        // Landscape gives Root the left half of its parent, portrait the upper 60 percent. With
        // the 20 units that Rect takes off, a 1920 x 1080 parent yields 940 x 1060 and a 1080 x
        // 1920 parent yields 1060 x 1132.
        Adapter<RectTransformAdapt>(root, a =>
        {
            a.LandscapeConfig = Rect(new Vector2(0f, 0f), new Vector2(0.5f, 1f));
            a.PortraitConfig = Rect(new Vector2(0f, 0.4f), new Vector2(1f, 1f));
        });

        SceneObject title = UiFactory.CreateText(root.Transform, string.Empty, "Title");
        ((RectTransform)title.Transform).Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(0f, -10f));
        Text titleText = title.GetComponent<Text>()!;
        titleText.FontSize = 32;
        titleText.Alignment = TextAnchor.MiddleCenter;
        // Bind is called once per config, so each has its own event and a listener added to one
        // does not fire for the other.
        Adapter<CallbackAdapt>(title, a =>
        {
            a.LandscapeConfig = new CallbackAdaptConfig { param = "横屏 Landscape", changeCallback = Bind(titleText) };
            a.PortraitConfig = new CallbackAdaptConfig { param = "竖屏 Portrait", changeCallback = Bind(titleText) };
        });

        SceneObject grid = UiFactory.CreateImage(root.Transform, "Grid");
        grid.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.1f);
        ((RectTransform)grid.Transform).Set(new Vector2(0f, 0.3f), new Vector2(1f, 0.85f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The layout group must be on the object before its adapter is created: AdaptBase
        // remembers a failed component look-up, so a group added later would not be found.
        grid.AddComponent<GridLayoutGroup>();
        // Dividing by 5f, one less than the cell count, takes the blend from 0 at the first cell
        // to 1 at the last; cell 1 gets 0.2, a red of 0.42. Change the divisor along with the
        // count.
        for (int i = 0; i < 6; i++)
        {
            UiFactory.CreateImage(grid.Transform, $"Cell {i}").GetComponent<Image>()!.Color = Color.Lerp(new Color(0.3f, 0.6f, 0.9f), new Color(0.9f, 0.5f, 0.2f), i / 5f);
        }

        // Six cells fill whole rows in both shapes: 3 columns by 2 rows, or 2 columns by 3 rows.
        // With padding and spacing that takes 396 x 268 units in landscape (3 * 120 + 2 * 8 + 20
        // wide) and 348 x 516 in portrait.
        Adapter<GridLayoutGroupAdapt>(grid, a =>
        {
            a.LandscapeConfig = Grid(columns: 3, cell: 120f);
            a.PortraitConfig = Grid(columns: 2, cell: 160f);
        });

        SceneObject scroll = UiFactory.CreateScrollView(root.Transform);
        ((RectTransform)scroll.Transform).Set(new Vector2(0.1f, 0.05f), new Vector2(0.9f, 0.25f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Adapter<ScrollRectAdapt>(scroll, a =>
        {
            a.LandscapeConfig = new ScrollRectConfig { horizontal = true, vertical = false };
            a.PortraitConfig = new ScrollRectConfig { horizontal = false, vertical = true };
        });

        SceneObject badge = UiFactory.CreateImage(root.Transform, "Badge");
        ((RectTransform)badge.Transform).Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(48f, 48f), new Vector2(-10f, -10f));
        Image badgeImage = badge.GetComponent<Image>()!;
        // Both sprites are built here, once, whatever the present orientation, so a turn has them
        // ready and creates no texture.
        Adapter<CallbackAdaptImage>(badge, a =>
        {
            a.target = badgeImage;
            a.LandscapeConfig = new CallbackAdaptImageConfig { sprite = Solid("Landscape Badge", new Color32(80, 200, 120, 255)), param = "landscape" };
            a.PortraitConfig = new CallbackAdaptImageConfig { sprite = Solid("Portrait Badge", new Color32(230, 120, 60, 255)), param = "portrait" };
        });

        SceneObject marker = PrimitiveMesh.CreateObject(PrimitiveType.Cube, "Marker");
        marker.GetComponent<MeshRenderer>()!.Color = Color.Yellow;
        // The positions complement Root's: the marker goes right of centre (x = 4) while the panel
        // holds the left half, and below centre (y = -5) while it holds the upper part.
        Adapter<TransformAdapt>(marker, a =>
        {
            a.LandscapeConfig = new TransformAdaptConfig { updateApply = true, isActive = true, localPosition = new Vector3(4f, 0f, 0f), localEulerAngles = new Vector3(0f, 0f, 45f), localScale = Vector3.One };
            a.PortraitConfig = new TransformAdaptConfig { updateApply = true, isActive = true, localPosition = new Vector3(0f, -5f, 0f), localEulerAngles = Vector3.Zero, localScale = new Vector3(1.5f) };
        });

        // MainUI is assigned after AddComponent returns, without the inactive phase that Adapter
        // uses, so a creation hook in Samples cannot count on it.
        new SceneObject("Samples").AddComponent<Samples>().MainUI = mainUI;
    }

    // Configs are set while the object is inactive: an adapter registers, and applies its config, when it is created.
    private static void Adapter<T>(SceneObject target, Action<T> configure)
        where T : Behaviour
    {
        // Remembered so that a target which was already inactive is not switched on by the last
        // step.
        bool active = target.ActiveSelf;
        // On an active object the creation hook would run inside AddComponent, with both configs
        // still null; OnChange would then apply nothing, and the object would keep its initial
        // state until the first turn.
        target.SetActive(false);
        configure(target.AddComponent<T>());
        // Reactivating lets the adapter be created; Register then applies the config for the
        // present orientation at once, so no turn is needed for the first layout.
        target.SetActive(active);
    }

    /// <summary>
    /// The listener captures the given text component and overwrites its whole content with the
    /// value the event passes.
    /// </summary>
    private static StringEvent Bind(Text text)
    {
        var e = new StringEvent();
        e.AddListener(value => text.Content = value);
        return e;
    }

    /// <summary>
    /// The anchors stretch the rectangle with its parent; a size delta of -20 with a centred pivot
    /// and zero offset leaves a margin of 10 units on each side.
    /// </summary>
    private static RectTransformAdaptConfig Rect(Vector2 anchorMin, Vector2 anchorMax) => new()
    {
        anchorMin = anchorMin,
        anchorMax = anchorMax,
        sizeDelta = new Vector2(-20f, -20f),
        anchoredPosition = Vector3.Zero,
        localEulerAngles = Vector3.Zero,
        localScale = Vector3.One,
        pivot = new Vector2(0.5f, 0.5f),
    };

    /// <summary>
    /// Only the column count is fixed, so the number of rows follows from the number of children.
    /// </summary>
    private static GridLayoutGroupAdaptConfig Grid(int columns, float cell) => new()
    {
        padding = new RectOffset(10f, 10f, 10f, 10f),
        cellSize = new Vector2(cell, cell),
        spacing = new Vector2(8f, 8f),
        startCorner = GridCorner.UpperLeft,
        startAxis = GridAxis.Horizontal,
        childAlignment = TextAnchor.UpperCenter,
        constraint = GridConstraint.FixedColumnCount,
        constraintCount = columns,
    };

    private static Sprite Solid(string name, Color32 color)
    {
        var texture = new Texture2D(4, 4) { Name = name };
        // One entry per pixel of the 4 x 4 texture; the two sizes must change together.
        Color32[] pixels = new Color32[16];
        Array.Fill(pixels, color);
        texture.SetPixels32(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }
}
