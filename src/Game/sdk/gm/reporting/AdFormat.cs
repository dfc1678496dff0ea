/*
 * Names ad formats with explicit numbers, so reordering keeps values; unset reads None.
 */
namespace Zovanteer.Sdk;

public enum AdFormat
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
    Native = 4,
}
