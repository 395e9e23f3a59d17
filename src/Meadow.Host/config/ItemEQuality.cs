namespace cfg;

/// <summary>Item quality, stored as a 32-bit signed integer.</summary>
public enum ItemEQuality : int
{
    __GENERATE_DEFAULT_VALUE = 0,
    ItemEQuality_WHITE = 1,
    ItemEQuality_BLUE = 2,
    ItemEQuality_PURPLE = 3,
    ItemEQuality_RED = 4,
}
