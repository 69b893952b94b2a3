/*
 * Banner formats that LoadBanner stores; BANNER is zero, so it is reported before any load.
 */
namespace SnipRun.Game.Sdk;

public enum BannerSize
{
    BANNER = 0,
    LARGE = 1,
    RECTANGLE = 2,
    SMART = 3,
}
