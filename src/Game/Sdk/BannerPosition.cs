/*
 * Names the banner's screen edge; Trevik reports BOTTOM, not the zero value, until LoadBanner sets
 * one.
 */
namespace SnipRun.Game.Sdk;

public enum BannerPosition
{
    TOP = 0,
    BOTTOM = 1,
}
