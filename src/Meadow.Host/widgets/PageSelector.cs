using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Widgets;

/// <summary>
/// Turns every active selectable below the book on its object into a page button: selecting one (by keyboard
/// navigation, say) turns the <see cref="BookUI"/> to the page under the element's pivot. Adding it adds a
/// <see cref="BookUI"/> when the object has none. Wired on the first frame and again by the book's start-up.
/// Main thread.
/// </summary>
public class PageSelector : Behaviour
{
    protected override void OnCreated() => SceneObject.GetOrAddComponent<BookUI>();

    protected override void OnFirstFrame() => BindPages();

    /// <summary>Lays the pages out, then gives each selectable one select entry that turns the book to its page.</summary>
    public void BindPages()
    {
        if (GetComponentInChildren<ILayoutElement>() is Component layout && layout.Transform is RectTransform layoutRect)
        {
            UiLayout.RebuildImmediate(layoutRect);
        }

        BookUI? book = GetComponent<BookUI>();
        if (book is null)
        {
            (Player?.Logger ?? Logger.Global).Error($"{nameof(PageSelector)} on {Name} has no {nameof(BookUI)}.", this);
            return;
        }

        float width = book.Resolution.X;
        if (!(width > 0f))
        {
            (Player?.Logger ?? Logger.Global).Error($"{nameof(PageSelector)} on {Name}: the book has no width, so no page can be told.", this);
            return;
        }

        Matrix4x4 bookWorldToLocal = book.Transform.WorldToLocalMatrix;
        foreach (Selectable selectable in GetComponentsInChildren<Selectable>())
        {
            // The element's pivot in the book's local space, in book widths.
            Matrix4x4 toBook = selectable.Transform.LocalToWorldMatrix * bookWorldToLocal;
            float x = toBook.Translation.X / width;
            int page = (int)MathF.Floor(x + 0.5f);

            EventTrigger? trigger = selectable.GetComponent<EventTrigger>();
            if (trigger is null)
            {
                trigger = selectable.SceneObject.AddComponent<EventTrigger>();
            }
            else
            {
                trigger.Triggers.Clear();
            }

            var entry = new EventTriggerEntry { EventId = EventTriggerType.Select };
            entry.Callback.AddListener(_ => book.CurrentPage = page);
            trigger.Triggers.Add(entry);
        }
    }
}
