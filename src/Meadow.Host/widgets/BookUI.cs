using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Host.Widgets;

/// <summary>
/// Shows the UI pages below it as a book: every UI graphic below it shares one material made from the page
/// <see cref="shader"/>, which is driven by a continuous page position ("_Page", never positive). Setting
/// <see cref="CurrentPage"/> eases the position there over <see cref="TurnTime"/> (smoothstep); a drag moves it
/// directly and its end eases to the nearest page. Main thread; the animation runs in the frame phase.
/// </summary>
public class BookUI : Behaviour
{
    private static readonly int s_pageId = ShaderProperty.ToId("_Page");

    /// <summary>Seconds a page turn takes (edited in the range 0 to 3).</summary>
    [Serialized]
    public float TurnTime = 0.5f;

    /// <summary>The page tilt handed to the shader as "_Tilt" (edited in the range -2 to 2).</summary>
    [Serialized]
    public float TurnPageTilt = 1f;

    /// <summary>The name of the page shader the shared material is made from.</summary>
    [Serialized]
    public string shader = "Meadow/UI/BookPage";

    /// <summary>Raised on the main thread when <see cref="CurrentPage"/> changes.</summary>
    [Serialized]
    public UiEvent OnPageChanged = new();

    /// <summary>Called during a drag with the page reached, modulo <see cref="totalCount"/>.</summary>
    public Action<int>? OnDragPageChanged;

    /// <summary>The number of pages.</summary>
    public int totalCount;

    /// <summary>The shared material; made on the first read of <see cref="material"/>.</summary>
    [NotCopied]
    public Material? _mat;

    // Set at start-up as well; known from the start so a position set earlier still reaches "_Page".
    private int PageID = s_pageId;
    private bool init;
    private float _currentPosition;
    private int _currentPage;
    private Vector2? _resolution;
    private float currentTime = -1f;
    private float startPosition;

    /// <summary>The continuous page position shown; setting it hands -(|value| mod <see cref="totalCount"/>) to the shader.</summary>
    public float CurrentPosition
    {
        get => _currentPosition;
        set
        {
            _currentPosition = value;
            float page = totalCount > 0 ? MathF.Abs(value) % totalCount : MathF.Abs(value);
            material.SetFloat(PageID, -page);
        }
    }

    /// <summary>The target page; setting a different value starts a turn from the current position and raises <see cref="OnPageChanged"/>.</summary>
    public int CurrentPage
    {
        get => _currentPage;
        set
        {
            if (value == _currentPage)
            {
                return;
            }

            _currentPage = value;
            currentTime = 0f;
            startPosition = _currentPosition;
            OnPageChanged.Invoke();
        }
    }

    /// <summary>The target page modulo <see cref="totalCount"/> (the remainder keeps the page's sign); the page itself when there are no pages.</summary>
    public int CurrentPageTrue => totalCount != 0 ? _currentPage % totalCount : _currentPage;

    /// <summary>The shared material, made and configured on first read.</summary>
    public Material material
    {
        get
        {
            if (_mat is null || !_mat.IsAlive)
            {
                _mat = CreateMaterial();
            }

            return _mat;
        }
    }

    /// <summary>The page size the shader works in, recomputed on every read.</summary>
    public Vector2 Resolution
    {
        get
        {
            _resolution = CalcResolution();
            return _resolution.Value;
        }
    }

    /// <summary>True once the start-up has run.</summary>
    public bool IsStarted => init;

    /// <summary>True while a turn animation runs.</summary>
    public bool IsTurning => currentTime >= 0f;

    /// <summary>Hides the book for 0.6 s and rebuilds its material; nothing before the first frame.</summary>
    public void Reset()
    {
        if (!init)
        {
            return;
        }

        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(false);
        }

        Invoke(nameof(ResetImp), 0.6f);
    }

    /// <summary>Moves the position by <paramref name="res"/> while dragging; wraps below page 0 once.</summary>
    public void AddRealTimeOffset(float res)
    {
        CurrentPosition += res;
        if (CurrentPosition < 0f && totalCount > 0)
        {
            CurrentPosition += totalCount;
        }

        _currentPage = (int)MathF.Round(CurrentPosition, MidpointRounding.ToEven);
        OnDragPageChanged?.Invoke(totalCount != 0 ? _currentPage % totalCount : _currentPage);
    }

    /// <summary>Ends a drag: the next frames ease from the dragged position to the page reached.</summary>
    public void AddRealTimeOffsetEnd()
    {
        currentTime = 0f;
        startPosition = _currentPosition;
    }

    protected override void OnFirstFrame() => StartUp();

    protected override void OnFrame()
    {
        if (currentTime < 0f)
        {
            return;
        }

        currentTime += (Player ?? Player.Current).Time.UnscaledDeltaTime;
        float t;
        if (currentTime >= TurnTime)
        {
            currentTime = -1f;
            t = 1f;
        }
        else
        {
            t = currentTime / TurnTime;
        }

        t = Math.Clamp(t, 0f, 1f);
        float e = 3f * t * t - 2f * t * t * t;
        CurrentPosition = e * _currentPage + (1f - e) * startPosition;
    }

    protected override void OnDestroyed()
    {
        if (_mat is { IsAlive: true })
        {
            Destroy(_mat);
        }
    }

    private void ResetImp()
    {
        if (!init)
        {
            return;
        }

        if (_mat is { IsAlive: true })
        {
            Destroy(_mat);
        }

        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(true);
        }

        Logger().Info("重置book", this);
        _mat = CreateMaterial();
        StartUp();
    }

    private void StartUp()
    {
        init = true;
        PageID = s_pageId;
        Material shared = material;
        foreach (Graphic graphic in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.Material = shared;
        }

        Invoke(nameof(RestartV), 0.1f);
    }

    // The page buttons' pivots only settle after the first layout pass, so they are measured again a little later.
    private void RestartV()
    {
        Logger().Info("强制排序1", this);
        GetComponentInChildren<PageSelector>(includeInactive: true)?.BindPages();
    }

    private Material CreateMaterial()
    {
        var mat = new Material(string.IsNullOrEmpty(shader) ? Material.DefaultShader : shader);
        Vector2 resolution = Resolution;

        // Canvas space to the page's unit square; row vectors, so the scale applies after the canvas-to-local map.
        Matrix4x4 m = CalcCanvas2LocalMatrix() * Matrix4x4.CreateScale(1f / resolution.X, 1f / resolution.Y, 1f);
        Matrix4x4 inverse = Matrix4x4.Invert(m, out Matrix4x4 inv) ? inv : default;
        mat.SetMatrix("_Canvas2Local", m);
        mat.SetMatrix("_Local2Canvas", inverse);
        mat.SetFloat("_Tilt", TurnPageTilt);
        mat.RenderQueue = 3000;
        Canvas2Local = m;
        Local2Canvas = inverse;
        return mat;
    }

    /// <summary>The matrix last handed to the shader as "_Canvas2Local" (canvas space to the page's unit square).</summary>
    public Matrix4x4 Canvas2Local { get; private set; }

    /// <summary>The inverse of <see cref="Canvas2Local"/>, handed to the shader as "_Local2Canvas".</summary>
    public Matrix4x4 Local2Canvas { get; private set; }

    private Vector2 CalcResolution()
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        Canvas? canvas = GetComponent<Canvas>();
        if (scaler is not null && scaler.ScaleMode != CanvasScaleMode.ConstantPixelSize && canvas is not null && canvas.IsRootCanvas)
        {
            return scaler.ReferenceResolution;
        }

        Rect rect = (Transform as RectTransform)?.Rect ?? default;
        Logger().Info("rect:" + rect, this);
        return new Vector2(rect.Width, rect.Height);
    }

    private Matrix4x4 CalcCanvas2LocalMatrix()
    {
        Canvas? outermost = null;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
            {
                outermost = c;
            }
        }

        if (outermost is null)
        {
            Logger().Error("没有找到canvas", this);
            return default;
        }

        return outermost.Transform.LocalToWorldMatrix * Transform.WorldToLocalMatrix;
    }

    private Logger Logger() => Player?.Logger ?? Meadow.Engine.Logger.Global;
}
