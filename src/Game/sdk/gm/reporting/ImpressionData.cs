using Zovanteer.Engine.Json;

namespace Zovanteer.Sdk;

/// <summary>Ad impressions of one network and format, summed; stored with one-letter keys.</summary>
public sealed class ImpressionData
{
    // Absent texts are kept (and written) as empty strings.
    private string _adGroupType = "";
    private string _adNetwork = "";
    private string _adUnitFormat = "";

    [Stored("g")] public string? AdGroupType { get => _adGroupType; set => _adGroupType = value ?? ""; }
    [Stored("n")] public string? AdNetwork { get => _adNetwork; set => _adNetwork = value ?? ""; }
    [Stored("f")] public string? AdUnitFormat { get => _adUnitFormat; set => _adUnitFormat = value ?? ""; }
    [Stored("c")] public int WatchCount { get; set; }
    [Stored("r")] public double AdRevenue { get; set; }

    /// <summary>The network and the format joined by "_" (an absent part counts as empty).</summary>
    [NotStored] public string AggregationKey => AdNetwork + "_" + AdUnitFormat;
}

/// <summary>The impressions of one report.</summary>
public sealed class ImpressionDataContainer
{
    public List<ImpressionData> impressionDataList = new();
}

/// <summary>One keyed session entry: the seconds played and the impressions since the previous entry.</summary>
public sealed class SentSessionData
{
    [Stored("k")] public string Key { get; set; } = "";
    [Stored("d")] public int Duration { get; set; }
    [Stored("i")] public string ImpressionData { get; set; } = "{}";
}

/// <summary>The entries the server has not yet accepted.</summary>
public sealed class SentSessionDataContainer
{
    [Stored("impressionDataList")] public List<SentSessionData> SentImpressionDataList { get; set; } = new();
}

/// <summary>The session-data endpoint's reply; the client does not read it.</summary>
public sealed class UpdateSessionResponseDTO
{
    public List<string> Keys = new();
}
