using Meadow.Engine;

/// <summary>Demo pooled component: a bullet. Its hooks are empty; the demo driver moves it. Main thread.</summary>
public sealed class Bullet : Behaviour
{
    protected override void OnFirstFrame()
    {
    }

    protected override void OnFrame()
    {
    }
}
