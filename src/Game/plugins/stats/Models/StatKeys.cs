/*
 * Fixed key texts for stats: PlayerStats finds a stat in its table by such a text and stores its
 * value under the same text, so altering one leaves a value saved under the old text unread.
 */
namespace Zovanteer.Plugins.VodStats.Models;

/// <summary>Keys the stat store knows of for stats other games register; this game registers none of them.</summary>
public static class StatKeys
{
    /// <summary>
    /// The text differs from the constant's name, and lookups match only the text.
    /// </summary>
    public const string IsFirstSession = "FirstSession";
    public const string InitialLaunchTime = "InitialLaunchTime";
    public const string LastActiveAt = "LastActiveAt";
    public const string TotalPlayCount = "TotalPlayCount";
    public const string TotalInterstitialCount = "TotalInterstitialCount";
    public const string AdjustIdUpdated = "AdjustIdUpdated";
    public const string GameStart = "GameStart";
    public const string PushRegistered = "PushRegistered";
    public const string PushSubscribed = "PushSubscribed";
    public const string PushAsked = "PushAsked";
    public const string PushToken = "PushToken";
    public const string OneSignalId = "OneSignalId";
    public const string PushTokenSent = "PushTokenSent";
    public const string UnclaimedRewards = "UnclaimedRewards";
    public const string AdjustIdKey = "AdjustId";
    public const string RateUsGiftExpireKey = "RateUsGift";
    public const string AbTestId = "AbTestId";
    public const string AbTestGroup = "AbTestGroup";
    public const string RateUsShown = "RateUsShown";
    /// <summary>
    /// Equals the Vibration key in Zovanteer.Game.Scripts.Models, so either constant reaches the
    /// bool stat PlayerData sets up.
    /// </summary>
    public const string Vibration = "Vibration";
}
