/*
 * Hands a dialog template to the Modal on a panel, which shows a copy of it and can pause the
 * solution; without a template or a Modal, nothing opens.
 */
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>A button that opens a dialog template on the modal panel. Main thread.</summary>
public sealed class ModalButton : Behaviour
{
    [Serialized]
    private SceneObject? _modalPanel;

    [Serialized]
    private SceneObject? _contents;

    public SceneObject? modalPanel
    {
        get => _modalPanel;
        set => _modalPanel = value;
    }

    public SceneObject? contents
    {
        get => _contents;
        set => _contents = value;
    }

    /// <summary>
    /// Looked up on every access, so a newly set modalPanel is used by the next Open.
    /// </summary>
    public Modal? modal => _modalPanel?.GetComponent<Modal>();

    public void Open()
    {
        if (_contents is not null)
        {
            modal?.Open(_contents);
        }
    }

    public void OpenAndPause()
    {
        if (_contents is not null)
        {
            modal?.OpenAndPause(_contents);
        }
    }
}
