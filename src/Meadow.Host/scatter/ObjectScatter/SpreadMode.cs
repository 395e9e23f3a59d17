namespace ObjectScatter;

/// <summary>How a refresh spreads positions over the path.</summary>
public enum SpreadMode
{
    Random = 0,
    Even = 1,
    PoissonDiscSampling = 2,
}
