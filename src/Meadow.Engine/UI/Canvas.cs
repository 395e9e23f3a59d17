using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas in <see cref="CanvasRenderMode.ScreenOverlay"/> covers the screen: its
/// rectangle is the screen size divided by <see cref="ScaleFactor"/>, its world space is screen pixels with the
/// origin at the lower-left corner and y growing upward. Canvases draw in <see cref="SortingOrder"/> order (lower
/// first); a nested canvas draws inside its parent's tree unless it overrides sorting. Main thread only.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized]
    private float _scaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas that sorts on its own instead of drawing inside its parent's tree.</summary>
    public bool OverrideSorting { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Canvas units to screen pixels; a canvas scaler sets it every frame.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            for (Canvas? p = FindParentCanvas(); p is not null; p = p.FindParentCanvas())
            {
                c = p;
            }

            return c;
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Draws on its own (root, or nested with <see cref="OverrideSorting"/>).</summary>
    internal bool IsDrawRoot => OverrideSorting || IsRootCanvas;

    internal int RegistrationIndex { get; set; }

    protected override void OnCreated()
    {
        if (Transform is not Meadow.Engine.UI.RectTransform)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnabled()
    {
        if (Player is not null)
        {
            UiSystem.For(Player).Register(this);
        }
    }

    protected override void OnDisabled()
    {
        if (Player is not null)
        {
            UiSystem.For(Player).Unregister(this);
        }
    }

    /// <summary>Sizes a root screen canvas to the screen; run by the UI pass before layout.</summary>
    internal void FitToScreen(int screenWidth, int screenHeight)
    {
        if (RenderMode != CanvasRenderMode.ScreenOverlay || !IsRootCanvas || Transform is not RectTransform rt)
        {
            return;
        }

        float s = ScaleFactor;
        rt.SetDriven(new Vector2(screenWidth / s, screenHeight / s), new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f), new Vector3(s, s, 1f));
    }

    internal Canvas? FindParentCanvas()
    {
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
        {
            Canvas? c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
            {
                return c;
            }
        }

        return null;
    }
}
