namespace Meadow.Engine.UI;

/// <summary>
/// Sends UI events to handler components: <see cref="Execute{T}"/> runs every enabled handler of kind
/// <typeparamref name="T"/> on one object (a null or destroyed object is a no-op), <see cref="ExecuteHierarchy{T}"/>
/// bubbles up to the first ancestor that has one. Main thread.
/// </summary>
public static class UiEvents
{
    /// <summary>Runs <paramref name="handler"/> on each enabled <typeparamref name="T"/> of <paramref name="target"/>; true when any ran.</summary>
    public static bool Execute<T>(SceneObject? target, EventData data, Action<T, EventData> handler)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (target is null || !target.IsAlive)
        {
            return false;
        }

        bool any = false;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is not T t || !CanReceive(c))
            {
                continue;
            }

            any = true;
            try
            {
                handler(t, data);
            }
            catch (Exception e)
            {
                (target.Player?.Logger ?? Logger.Global).Exception(e, c);
            }
        }

        return any;
    }

    /// <summary>Runs the handler on the nearest object from <paramref name="root"/> upward that has one; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, EventData data, Action<T, EventData> handler)
        where T : class
    {
        SceneObject? target = GetHandler<T>(root);
        if (target is not null)
        {
            Execute(target, data, handler);
        }

        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upward with an enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? root)
        where T : class
    {
        for (Transform? t = root?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(SceneObject? obj)
        where T : class
    {
        if (obj is null || !obj.IsAlive)
        {
            return false;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && CanReceive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool CanReceive(Component c) => c.IsAlive && (c is not Behaviour b || b.IsActiveAndEnabled);

    public static readonly Action<IPointerEnterHandler, EventData> PointerEnter = static (h, d) => h.OnPointerEnter((PointerEvent)d);
    public static readonly Action<IPointerExitHandler, EventData> PointerExit = static (h, d) => h.OnPointerExit((PointerEvent)d);
    public static readonly Action<IPointerDownHandler, EventData> PointerDown = static (h, d) => h.OnPointerDown((PointerEvent)d);
    public static readonly Action<IPointerUpHandler, EventData> PointerUp = static (h, d) => h.OnPointerUp((PointerEvent)d);
    public static readonly Action<IPointerClickHandler, EventData> PointerClick = static (h, d) => h.OnPointerClick((PointerEvent)d);
    public static readonly Action<IBeginDragHandler, EventData> BeginDrag = static (h, d) => h.OnBeginDrag((PointerEvent)d);
    public static readonly Action<IDragHandler, EventData> Drag = static (h, d) => h.OnDrag((PointerEvent)d);
    public static readonly Action<IEndDragHandler, EventData> EndDrag = static (h, d) => h.OnEndDrag((PointerEvent)d);
    public static readonly Action<IScrollHandler, EventData> Scroll = static (h, d) => h.OnScroll((PointerEvent)d);
    public static readonly Action<ISelectHandler, EventData> Select = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, EventData> Deselect = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IMoveHandler, EventData> Move = static (h, d) => h.OnMove((MoveEvent)d);
    public static readonly Action<ISubmitHandler, EventData> Submit = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, EventData> Cancel = static (h, d) => h.OnCancel(d);
    public static readonly Action<IUpdateSelectedHandler, EventData> UpdateSelected = static (h, d) => h.OnUpdateSelected(d);
}
