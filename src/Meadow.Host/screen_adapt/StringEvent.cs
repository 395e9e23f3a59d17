using Meadow.Engine.UI;

namespace ScreenAdapt;

/// <summary>An event with one text argument; listeners are bound in code or as persistent (target, method) pairs.</summary>
public class StringEvent : UiEvent<string>
{
}
