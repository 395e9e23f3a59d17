/*
 * Stores both switches; a new instance has both directions off.
 */
namespace ScreenAdapt;

[Serializable]
public class ScrollRectConfig
{
    public bool vertical;

    public bool horizontal;
}
