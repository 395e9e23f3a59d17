/*
 * Ties a fixed set of typed fields to the elements of one UI panel by name. CreatePanel builds the
 * hierarchy and adds this component; OnCreated then runs Bind, which takes the named entries from
 * PanelBinding.Collect and lets Assign store each in its field. FieldNames, the fields and the
 * cases in Assign repeat the same names and must change together, or an element goes unbound.
 * AddEvent is a separate step for the caller and must follow Bind, since it only wires fields that
 * are set.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.DevTools;

/// <summary>
/// The binding of one UI panel: a field per UI element, filled from the panel's own hierarchy by
/// <see cref="Bind"/> (named as <see cref="PanelBinding"/> names them), and one handler per interactive element,
/// wired by <see cref="AddEvent"/>. The handlers do nothing; a panel built on this fills them in. The panel holds
/// one control of each standard kind (see <see cref="CreatePanel"/>). Main thread.
/// </summary>
public class CodePanel : Behaviour
{
    /// <summary>The fields in declared order, as the panel's hierarchy yields them.</summary>
    public static readonly IReadOnlyList<string> FieldNames =
    [
        "image_CodePanel",
        "text_Title",
        "image_Icon",
        "image_Button",
        "button_Button",
        "text_Text",
        "toggle_Toggle",
        "image_Background",
        "image_Checkmark",
        "text_Label",
        "slider_Slider",
        "image_Background12",
        "image_Fill",
        "image_Handle",
        "image_Dropdown",
        "dropdown_Dropdown",
        "text_Label17",
        "image_Arrow",
        "image_Template",
        "scrollrect_Template",
        "mask_Viewport",
        "image_Viewport",
        "toggle_Item",
        "image_Item_Background",
        "image_Item_Checkmark",
        "text_Item_Label",
        "image_Scrollbar",
        "scrollbar_Scrollbar",
        "image_Handle29",
        "image_InputField",
        "inputfield_InputField",
        "text_Placeholder",
        "text_Text33",
    ];

    /// <summary>
    /// The image on the panel's root object; the walk starts at the root, so it is the first entry.
    /// </summary>
    public Image? image_CodePanel;

    public Text? text_Title;

    public Image? image_Icon;

    public Image? image_Button;

    public Button? button_Button;

    public Text? text_Text;

    public Toggle? toggle_Toggle;

    public Image? image_Background;

    public Image? image_Checkmark;

    public Text? text_Label;

    public Slider? slider_Slider;

    /// <summary>
    /// The name image_Background is already taken by entry 8, so this one carries its own position,
    /// 12. Adding or removing an element ahead of it changes that number, and the field then no
    /// longer matches.
    /// </summary>
    public Image? image_Background12;

    public Image? image_Fill;

    public Image? image_Handle;

    public Image? image_Dropdown;

    public Dropdown? dropdown_Dropdown;

    /// <summary>
    /// Second text element named Label, at position 17; the first is text_Label at position 10.
    /// </summary>
    public Text? text_Label17;

    public Image? image_Arrow;

    public Image? image_Template;

    /// <summary>
    /// The prefix is the kind name that PanelBinding gives a ScrollView, not the type name.
    /// </summary>
    public ScrollView? scrollrect_Template;

    /// <summary>
    /// Comes before image_Viewport because entries of one object follow its component order.
    /// </summary>
    public Mask? mask_Viewport;

    public Image? image_Viewport;

    public Toggle? toggle_Item;

    /// <summary>
    /// The underscore inside the name can stand for a space, since PanelBinding turns "Item
    /// Background" into Item_Background.
    /// </summary>
    public Image? image_Item_Background;

    public Image? image_Item_Checkmark;

    public Text? text_Item_Label;

    public Image? image_Scrollbar;

    public Scrollbar? scrollbar_Scrollbar;

    /// <summary>
    /// Entry 29; the plain name image_Handle went to entry 14.
    /// </summary>
    public Image? image_Handle29;

    public Image? image_InputField;

    public InputField? inputfield_InputField;

    public Text? text_Placeholder;

    /// <summary>
    /// Entry 33, the last one, so its suffix shifts with a change in the element count anywhere
    /// before it.
    /// </summary>
    public Text? text_Text33;

    /// <summary>Builds the panel under <paramref name="parent"/>: "CodePanel" with a title, an icon and one control of each kind, bound.</summary>
    public static CodePanel CreatePanel(Transform? parent)
    {
        // The root's name feeds the binding name image_CodePanel, so renaming it here would leave
        // that field unbound.
        SceneObject root = UiFactory.CreatePanel(parent, "CodePanel");
        // Creation order matters: it sets the sibling order of the walk, and with it the numbers
        // in names such as text_Label17.
        UiFactory.CreateText(root.Transform, "Code Panel", "Title");
        UiFactory.CreateImage(root.Transform, "Icon");
        UiFactory.CreateButton(root.Transform);
        UiFactory.CreateToggle(root.Transform);
        UiFactory.CreateSlider(root.Transform);
        UiFactory.CreateDropdown(root.Transform);
        UiFactory.CreateInputField(root.Transform);
        // Added after the children, so that the hierarchy is complete when OnCreated binds it.
        return root.AddComponent<CodePanel>();
    }

    /// <summary>Fills every field from this object's hierarchy; an expected element that is missing or of another kind is logged and left null.</summary>
    public void Bind()
    {
        // Holds the names that were really stored, so that the second loop can report the expected
        // ones that were not.
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (PanelBindingEntry entry in PanelBinding.Collect(SceneObject))
        {
            // False means either a name without a field or a component of the wrong type. An extra
            // element in the panel is thus passed over without a message; only a missing expected
            // one is logged.
            if (Assign(entry.FieldName, entry.Component))
            {
                found.Add(entry.FieldName);
            }
        }

        foreach (string name in FieldNames)
        {
            if (!found.Contains(name))
            {
                (Player?.Logger ?? Logger.Global).Warning($"{nameof(CodePanel)} on {Name}: no element for {name}.", this);
            }
        }
    }

    /// <summary>Registers the handlers on the interactive elements; calling it twice registers every handler twice.</summary>
    public void AddEvent()
    {
        // An element that is null at this moment is skipped, and binding it later does not
        // register its handler. The handlers are virtual, so the listener reaches a subclass's
        // override.
        button_Button?.OnClick.AddListener(OnButtonClicked);
        toggle_Toggle?.ValueChanged.AddListener(OnToggleValueChanged);
        slider_Slider?.ValueChanged.AddListener(OnSliderValueChanged);
        dropdown_Dropdown?.ValueChanged.AddListener(OnDropdownValueChanged);
        scrollrect_Template?.ValueChanged.AddListener(OnTemplateValueChanged);
        toggle_Item?.ValueChanged.AddListener(OnItemValueChanged);
        scrollbar_Scrollbar?.ValueChanged.AddListener(OnScrollbarValueChanged);
        inputfield_InputField?.ValueChanged.AddListener(OnInputFieldValueChanged);
    }

    /// <summary>
    /// A subclass that overrides this must call the base method or Bind itself, or the fields stay
    /// null.
    /// </summary>
    protected override void OnCreated() => Bind();

    /// <summary>
    /// The handlers here have empty bodies, so an override need not call the base method.
    /// </summary>
    protected virtual void OnButtonClicked()
    {
    }

    protected virtual void OnToggleValueChanged(bool value)
    {
    }

    protected virtual void OnSliderValueChanged(float value)
    {
    }

    protected virtual void OnDropdownValueChanged(int value)
    {
    }

    protected virtual void OnTemplateValueChanged(Vector2 value)
    {
    }

    protected virtual void OnItemValueChanged(bool value)
    {
    }

    protected virtual void OnScrollbarValueChanged(float value)
    {
    }

    protected virtual void OnInputFieldValueChanged(string value)
    {
    }

    /// <summary>
    /// Stores the component in the field of that name and reports whether it did. The names are
    /// compared exactly, including case and number suffix.
    /// </summary>
    private bool Assign(string name, Component c)
    {
        // The cast runs before the assignment, so when it fails the field keeps its earlier value
        // and Bind logs the name as missing.
        try
        {
            switch (name)
            {
                case "image_CodePanel": image_CodePanel = (Image)c; break;
                case "text_Title": text_Title = (Text)c; break;
                case "image_Icon": image_Icon = (Image)c; break;
                case "image_Button": image_Button = (Image)c; break;
                case "button_Button": button_Button = (Button)c; break;
                case "text_Text": text_Text = (Text)c; break;
                case "toggle_Toggle": toggle_Toggle = (Toggle)c; break;
                case "image_Background": image_Background = (Image)c; break;
                case "image_Checkmark": image_Checkmark = (Image)c; break;
                case "text_Label": text_Label = (Text)c; break;
                case "slider_Slider": slider_Slider = (Slider)c; break;
                case "image_Background12": image_Background12 = (Image)c; break;
                case "image_Fill": image_Fill = (Image)c; break;
                case "image_Handle": image_Handle = (Image)c; break;
                case "image_Dropdown": image_Dropdown = (Image)c; break;
                case "dropdown_Dropdown": dropdown_Dropdown = (Dropdown)c; break;
                case "text_Label17": text_Label17 = (Text)c; break;
                case "image_Arrow": image_Arrow = (Image)c; break;
                case "image_Template": image_Template = (Image)c; break;
                case "scrollrect_Template": scrollrect_Template = (ScrollView)c; break;
                case "mask_Viewport": mask_Viewport = (Mask)c; break;
                case "image_Viewport": image_Viewport = (Image)c; break;
                case "toggle_Item": toggle_Item = (Toggle)c; break;
                case "image_Item_Background": image_Item_Background = (Image)c; break;
                case "image_Item_Checkmark": image_Item_Checkmark = (Image)c; break;
                case "text_Item_Label": text_Item_Label = (Text)c; break;
                case "image_Scrollbar": image_Scrollbar = (Image)c; break;
                case "scrollbar_Scrollbar": scrollbar_Scrollbar = (Scrollbar)c; break;
                case "image_Handle29": image_Handle29 = (Image)c; break;
                case "image_InputField": image_InputField = (Image)c; break;
                case "inputfield_InputField": inputfield_InputField = (InputField)c; break;
                case "text_Placeholder": text_Placeholder = (Text)c; break;
                case "text_Text33": text_Text33 = (Text)c; break;
                // Reached by elements the panel has beyond the expected ones, and by elements
                // whose number suffix has shifted, such as image_Background13.
                default: return false;
            }
        }
        catch (InvalidCastException)
        {
            return false;
        }

        return true;
    }
}
