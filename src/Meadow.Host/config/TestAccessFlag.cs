namespace cfg;

/// <summary>Access flags of the schema (32-bit signed); no table field uses them.</summary>
public enum TestAccessFlag : int
{
    __GENERATE_DEFAULT_VALUE = 0,
    TestAccessFlag_WRITE = 1,
    TestAccessFlag_READ = 2,
    TestAccessFlag_READ_WRITE = 3,
    TestAccessFlag_TRUNCATE = 4,
    TestAccessFlag_NEW = 8,
}
