using System.Numerics;
using System.Runtime.CompilerServices;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// The UI of one player. Tour: <see cref="Canvas"/> roots hold trees of <see cref="RectTransform"/>s; once per
/// frame, at <see cref="FramePhase.PreRender"/>, <see cref="Rebuild"/> runs canvas scalers, the layout pass
/// (<see cref="UiLayout"/>) and then rebuilds the meshes of dirty <see cref="Graphic"/>s. The backend asks for
/// <see cref="BuildDrawList"/> when it draws; pointer input finds graphics with <see cref="Raycast"/>. The
/// <see cref="EventSystem"/> (a behaviour) turns input into UI events through its input modules; widgets
/// (<see cref="Selectable"/> and its kinds) react to them, and <see cref="UiFactory"/> makes default controls.
/// Everything here runs on the main thread.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Player, UiSystem> s_systems = [];
    private readonly Player _player;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<RaycastResult> _hitsScratch = [];
    private int _nextCanvasIndex;

    private UiSystem(Player player)
    {
        _player = player;
        player.AddSystem(FramePhase.PreRender, static p => For(p).Rebuild());
    }

    /// <summary>The UI of <paramref name="player"/>, made (and hooked into its frame) on first use.</summary>
    public static UiSystem For(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return s_systems.GetValue(player, static p => new UiSystem(p));
    }

    /// <summary>The current player's UI.</summary>
    public static UiSystem Current => For(Player.Current);

    /// <summary>The event system enabled most recently, or null.</summary>
    public EventSystem? EventSystem { get; internal set; }

    public UiDrawList DrawList { get; } = new();

    /// <summary>Set by anything that changes layout inputs; the pass runs every frame regardless.</summary>
    public bool LayoutDirty { get; set; }

    /// <summary>How many graphics rebuilt their mesh in the last pass.</summary>
    public int LastRebuildCount { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public IReadOnlyList<Selectable> Selectables => _selectables;

    internal MeshBuilder SharedBuilder { get; } = new();

    internal bool AtlasChanged { get; set; }

    /// <summary>Scalers, layout, then graphics. Runs at <see cref="FramePhase.PreRender"/>; call it directly to settle the UI in a test.</summary>
    public void Rebuild()
    {
        ScreenInfo screen = _player.Screen;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsRootCanvas)
            {
                continue;
            }

            CanvasScaler? scaler = c.SceneObject.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.IsActiveAndEnabled)
            {
                scaler.Apply(screen);
            }

            c.FitToScreen(screen.Width, screen.Height);
        }

        for (int i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].IsRootCanvas)
            {
                UiLayout.Run(_canvases[i].Transform);
            }
        }

        LayoutDirty = false;
        int rebuilt = RebuildGraphics();
        if (AtlasChanged)
        {
            // A text grew the font atlas: texts built earlier in the pass sample stale places.
            rebuilt += RebuildGraphics();
        }

        LastRebuildCount = rebuilt;
    }

    /// <summary>Fills <see cref="DrawList"/> with every visible graphic in draw order. Main thread, after <see cref="Rebuild"/>.</summary>
    public UiDrawList BuildDrawList()
    {
        UiDrawList list = DrawList;
        list.Clear();
        SortDrawRoots();
        for (int i = 0; i < _sorted.Count; i++)
        {
            Canvas root = _sorted[i];
            Matrix4x4 parentWorld = root.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            Draw(root.Transform, parentWorld, false, default, true);
        }

        return list;
    }

    /// <summary>Graphics under <paramref name="screenPoint"/> (pixels, y up) that take raycasts, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SortDrawRoots();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            Canvas root = _sorted[i];
            _hitsScratch.Clear();
            Matrix4x4 parentWorld = root.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            Hit(root.Transform, parentWorld, screenPoint, root.SortingOrder, true);
            for (int k = _hitsScratch.Count - 1; k >= 0; k--)
            {
                results.Add(_hitsScratch[k]);
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationIndex = _nextCanvasIndex++;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Graphic graphic)
    {
        if (graphic.RegistryIndex >= 0)
        {
            return;
        }

        graphic.RegistryIndex = _graphics.Count;
        _graphics.Add(graphic);
    }

    internal void Unregister(Graphic graphic)
    {
        int index = graphic.RegistryIndex;
        if (index < 0 || index >= _graphics.Count || !ReferenceEquals(_graphics[index], graphic))
        {
            return;
        }

        Graphic last = _graphics[^1];
        _graphics[index] = last;
        last.RegistryIndex = index;
        _graphics.RemoveAt(_graphics.Count - 1);
        graphic.RegistryIndex = -1;
    }

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable))
        {
            _selectables.Add(selectable);
        }
    }

    internal void Unregister(Selectable selectable) => _selectables.Remove(selectable);

    private int RebuildGraphics()
    {
        AtlasChanged = false;
        int rebuilt = 0;
        MeshBuilder builder = SharedBuilder;
        for (int i = 0; i < _graphics.Count; i++)
        {
            Graphic g = _graphics[i];
            try
            {
                if (g.RebuildIfNeeded(builder))
                {
                    rebuilt++;
                }
            }
            catch (Exception e)
            {
                _player.Logger.Exception(e, g);
            }
        }

        return rebuilt;
    }

    private void SortDrawRoots()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsDrawRoot)
            {
                continue;
            }

            // Insertion sort: stable, allocation-free, and the list is short.
            int at = _sorted.Count;
            while (at > 0 && Compare(_sorted[at - 1], c) > 0)
            {
                at--;
            }

            _sorted.Insert(at, c);
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex);

    private void Draw(Transform t, in Matrix4x4 parentWorld, bool clipped, Rect clip, bool isRoot)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf || !obj.IsAlive)
        {
            return;
        }

        if (!isRoot)
        {
            Canvas? nested = obj.GetComponent<Canvas>();
            if (nested is not null && nested.IsActiveAndEnabled && nested.OverrideSorting)
            {
                return;
            }
        }

        Matrix4x4 world = t.LocalMatrix * parentWorld;
        Mask? mask = obj.GetComponent<Mask>();
        bool masking = mask is not null && mask.IsActiveAndEnabled && t is RectTransform;
        Graphic? g = obj.GetComponent<Graphic>();
        if (g is not null && g.IsActiveAndEnabled && (!masking || mask!.ShowMaskGraphic))
        {
            DrawList.Append(g.MeshVertices, g.MeshIndices, world, g.TintColor, g.MainTexture, g.Material, clipped, clip);
        }

        if (masking)
        {
            Rect r = WorldRect(((RectTransform)t).Rect, world);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }

        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Draw(children[i], world, clipped, clip, false);
        }
    }

    private void Hit(Transform t, in Matrix4x4 parentWorld, Vector2 point, int sortingOrder, bool isRoot)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.ActiveSelf || !obj.IsAlive)
        {
            return;
        }

        if (!isRoot)
        {
            Canvas? nested = obj.GetComponent<Canvas>();
            if (nested is not null && nested.IsActiveAndEnabled && nested.OverrideSorting)
            {
                return;
            }
        }

        Matrix4x4 world = t.LocalMatrix * parentWorld;
        Graphic? g = obj.GetComponent<Graphic>();
        if (g is not null && g.IsActiveAndEnabled && g.RaycastTarget && g.Raycast(point, world))
        {
            _hitsScratch.Add(new RaycastResult(obj, g, sortingOrder, point));
        }

        Mask? mask = obj.GetComponent<Mask>();
        if (mask is not null && mask.IsActiveAndEnabled && t is RectTransform rt && !WorldRect(rt.Rect, world).Contains(point))
        {
            return;
        }

        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Hit(children[i], world, point, sortingOrder, false);
        }
    }

    private static Rect WorldRect(Rect local, in Matrix4x4 world)
    {
        Vector2 a = Vector2.Transform(new Vector2(local.XMin, local.YMin), world);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.YMax), world);
        Vector2 c = Vector2.Transform(new Vector2(local.XMin, local.YMax), world);
        Vector2 d = Vector2.Transform(new Vector2(local.XMax, local.YMin), world);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin);
        float yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax));
        float yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
