namespace Zovanteer.Sdk;

/// <summary>Whether anything the client reports is still on its way to the tracker (for hosts that end a run).</summary>
public static class KesGmPendingReports
{
    public static bool Any =>
        KesGm.PlayerProgress?.HasUnsentProgress == true
        || KesGm.Reporting?.SessionReporting.IsReportInProgress == true
        || KesGmSessionReporting.SentSessionData is not ("{}" or "")
        || KesGmSessionReporting.UpdatedSessionDataKeyString.Length > 0
        || KesGmEventIntake.Pending.Count > 0;
}
