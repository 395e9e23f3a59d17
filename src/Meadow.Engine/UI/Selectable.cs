/*
 * Tracks pointer, press and selection flags for one element, derives a single visual state from
 * them, and finds the element a directional move should go to. Event handlers set a flag and then
 * call UpdateTint, which reads CurrentState afresh. Enabling registers the element with the
 * player's UiSystem, whose list FindSelectable searches, and disabling removes it. A move passes
 * through OnMove to one of the four directional finders, which use either the named neighbour or
 * the geometric search.
 */
using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>
/// A UI element the user can select, by pointer or by navigation. With automatic navigation the neighbour in a
/// direction is found by geometry: of the other active, interactable selectables whose centre lies ahead of the
/// point where the direction leaves this rectangle, the one with the best score (distance along the direction
/// over squared distance) wins. Explicit navigation names the neighbours. The target graphic is tinted per state.
/// Main thread.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    [Serialized]
    private bool _interactable = true;
    [Serialized]
    private Graphic? _targetGraphic;
    [Serialized]
    private Navigation _navigation = Navigation.Default;
    [Serialized]
    private ColorBlock _colors = ColorBlock.Default;

    /// <summary>
    /// These three flags record raw input even while the element is not interactable; CurrentState
    /// decides which of them shows.
    /// </summary>
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            UpdateTint();
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            // A control that can no longer be used must not keep the selection, but it is cleared
            // only if this object still holds it, so another element's selection is left alone.
            if (!value && _hasSelection && EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelected, SceneObject))
            {
                es.SetSelected(null);
            }

            UpdateTint();
        }
    }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            UpdateTint();
        }
    }

    public Navigation Navigation
    {
        get => _navigation;
        set => _navigation = value;
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>
    /// The order is the priority: a disabled element hides its other flags, a press shows over
    /// selection, and selection shows over hovering.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable, enabled and active.</summary>
    public virtual bool IsInteractable() => _interactable && IsActiveAndEnabled;

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        EventSystem? es = EventSystem.Current;
        // Skips the request while the event system is in the middle of a selection change, so that
        // one change does not start another inside it.
        if (es is null || es.AlreadySelecting)
        {
            return;
        }

        es.SetSelected(SceneObject);
    }

    /// <summary>
    /// Explicit mode is tested first and returns its named neighbour even when that is null, with
    /// no fallback to geometry. Otherwise the mode's bit for this axis must be set for a search to
    /// take place.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft() =>
        _navigation.Mode == NavigationMode.Explicit ? _navigation.SelectOnLeft
        : (_navigation.Mode & NavigationMode.Horizontal) != 0 ? FindSelectable(Transform.Rotation, -Vector3.UnitX) : null;

    public virtual Selectable? FindSelectableOnRight() =>
        _navigation.Mode == NavigationMode.Explicit ? _navigation.SelectOnRight
        : (_navigation.Mode & NavigationMode.Horizontal) != 0 ? FindSelectable(Transform.Rotation, Vector3.UnitX) : null;

    public virtual Selectable? FindSelectableOnUp() =>
        _navigation.Mode == NavigationMode.Explicit ? _navigation.SelectOnUp
        : (_navigation.Mode & NavigationMode.Vertical) != 0 ? FindSelectable(Transform.Rotation, Vector3.UnitY) : null;

    public virtual Selectable? FindSelectableOnDown() =>
        _navigation.Mode == NavigationMode.Explicit ? _navigation.SelectOnDown
        : (_navigation.Mode & NavigationMode.Vertical) != 0 ? FindSelectable(Transform.Rotation, -Vector3.UnitY) : null;

    /// <summary>The best neighbour in world direction <paramref name="rotation"/> × <paramref name="localDirection"/>, by geometry.</summary>
    public Selectable? FindSelectable(Quaternion rotation, Vector3 localDirection)
    {
        // The direction is made a world vector for scoring, then turned back into this element's
        // own space to find where it leaves the rectangle. The caller must pass a non-zero
        // direction, as it is normalised.
        Vector3 dir = Vector3.Normalize(Vector3.Transform(localDirection, rotation));
        Vector3 localDir = Vector3.Transform(dir, Quaternion.Inverse(Transform.Rotation));
        Vector3 pos = Transform.TransformPoint(PointOnRectEdge(RectTransform, new Vector2(localDir.X, localDir.Y)));
        Player? player = Player;
        if (player is null)
        {
            return null;
        }

        float best = float.NegativeInfinity;
        float bestFurthest = float.NegativeInfinity;
        Selectable? bestPick = null;
        Selectable? wrapPick = null;
        IReadOnlyList<Selectable> all = UiSystem.For(player).Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            Selectable s = all[i];
            // Elements with navigation mode None are passed over as targets too, not just as
            // starting points.
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s._navigation.Mode == NavigationMode.None)
            {
                continue;
            }

            // Measures to the middle of the rectangle, which can differ from the transform's
            // position; without a rectangle the position has to do.
            Vector3 center = s.RectTransform is { } rt ? rt.TransformPoint(new Vector3(rt.Rect.Center, 0f)) : s.Transform.Position;
            Vector3 toCenter = center - pos;
            float along = Vector3.Dot(dir, toCenter);
            if (_navigation.WrapAround && along < 0f)
            {
                // The furthest one behind us is where a wrapped move lands.
                float furthest = -along * toCenter.LengthSquared();
                // Both the distance behind and the total distance raise this number, so the far
                // end of a row wins. Wrap candidates are kept apart from those ahead and are used
                // only if nothing lies ahead.
                if (furthest > bestFurthest)
                {
                    bestFurthest = furthest;
                    wrapPick = s;
                }

                continue;
            }

            // Elements exactly level with the edge point are dropped as well, which also keeps a
            // centre lying on that point from causing a division by zero below.
            if (along <= 0f)
            {
                continue;
            }

            // Favours near and straight ahead: a centre 100 ahead scores 100 / 10000 = 0.01, while
            // one 60 ahead and 80 aside, equally far away, scores 0.006. On a tie the earlier one
            // in the list stays.
            float score = along / toCenter.LengthSquared();
            if (score > best)
            {
                best = score;
                bestPick = s;
            }
        }

        return bestPick ?? (_navigation.WrapAround ? wrapPick : null);
    }

    public virtual void OnMove(MoveEvent eventData)
    {
        Selectable? next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // An explicit neighbour has not been filtered by the search, so it may be inactive and is
        // checked here. The new selection is handed over through the event instead of being set
        // directly.
        if (next is not null && next.IsActiveAndEnabled)
        {
            eventData.SelectedObject = next.SceneObject;
        }
    }

    public virtual void OnPointerEnter(PointerEvent eventData)
    {
        _pointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEvent eventData)
    {
        _pointerInside = false;
        UpdateTint();
    }

    public virtual void OnPointerDown(PointerEvent eventData)
    {
        if (eventData.Button != 0)
        {
            return;
        }

        // Mode None also stops a press from selecting the element, though the press itself is
        // still recorded and tinted.
        if (IsInteractable() && _navigation.Mode != NavigationMode.None && eventData.EventSystem is { } es)
        {
            es.SetSelected(SceneObject, eventData);
        }

        _pointerDown = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEvent eventData)
    {
        _pointerDown = false;
        UpdateTint();
    }

    public virtual void OnSelect(EventData eventData)
    {
        _hasSelection = true;
        UpdateTint();
    }

    public virtual void OnDeselect(EventData eventData)
    {
        _hasSelection = false;
        UpdateTint();
    }

    protected override void OnEnabled()
    {
        if (Player is not null)
        {
            UiSystem.For(Player).Register(this);
        }

        UpdateTint();
    }

    protected override void OnDisabled()
    {
        if (Player is not null)
        {
            UiSystem.For(Player).Unregister(this);
        }

        // Cleared so that an element enabled again later does not come back looking pressed,
        // hovered or selected.
        _pointerDown = false;
        _pointerInside = false;
        _hasSelection = false;
        UpdateTint();
    }

    protected void UpdateTint()
    {
        // Does nothing without a live graphic, so the state setters can call this at any time.
        if (_targetGraphic is { IsAlive: true } g)
        {
            g.TintColor = _colors.For(CurrentState);
        }
    }

    private static Vector3 PointOnRectEdge(RectTransform? rect, Vector2 dir)
    {
        if (rect is null)
        {
            return Vector3.Zero;
        }

        if (dir != Vector2.Zero)
        {
            // Scales the larger component to 1 or -1 so that the point lands on the border. For a
            // 100 by 40 rectangle, (0.8, 0.4) becomes (1, 0.5), which is 50 right and 10 up from
            // the centre.
            dir /= MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        }

        Mathematics.Rect r = rect.Rect;
        Vector2 p = r.Center + r.Size * dir * 0.5f;
        return new Vector3(p, 0f);
    }
}
