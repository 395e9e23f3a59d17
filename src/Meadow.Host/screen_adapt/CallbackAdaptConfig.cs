/*
 * Holds the text and event that CallbackAdapt fires; a null event is skipped.
 */
namespace ScreenAdapt;

[Serializable]
public class CallbackAdaptConfig
{
    public string? param;

    public StringEvent? changeCallback;
}
