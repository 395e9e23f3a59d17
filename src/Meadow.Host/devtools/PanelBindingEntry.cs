using Meadow.Engine;

namespace Meadow.Host.DevTools;

/// <summary>One bound UI element: its generated field name, its control kind ("image", "button", ...) and the component.</summary>
public sealed record PanelBindingEntry(string FieldName, string Kind, Component Component);
