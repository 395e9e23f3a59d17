namespace Meadow.Host.Boot;

public enum ChannelType
{
    official_meadow = 0,
    officialOverseas_meadow = 1,
    google_meadow = 2,
    app_store_meadow = 3,
    vivo_meadow = 4,
    oppo_meadow = 5,
    xiaomi_meadow = 6,
    huawei_meadow = 7,
    meizu_meadow = 8,
    samsung_meadow = 9,
    tencent_meadow = 10,
    ali_meadow = 11,
    baidu_meadow = 12,
    m360_meadow = 13,
}
