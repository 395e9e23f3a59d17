namespace ObjectScatter;

/// <summary>When a refresh may make items: only outside play, only in play, or both.</summary>
public enum ScatterMode
{
    Editor = 0,
    Runtime = 1,
    Editor_And_Runtime = 2,
}
