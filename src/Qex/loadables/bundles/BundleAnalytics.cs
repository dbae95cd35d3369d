namespace Qex;

/// <summary>What the downloads report: every text goes out as the event "DownloadFromServer" with the field "asset_bundle".</summary>
public static class BundleAnalytics
{
    /// <summary>The event name.</summary>
    public const string EventName = "DownloadFromServer";

    /// <summary>The field of every record.</summary>
    public const string analyticsTable = "asset_bundle";

    private static readonly Motorix.EngineLocal<List<string>> s_recorded = new(_ => new List<string>());

    /// <summary>The texts recorded in this engine, oldest first (the last few hundred).</summary>
    public static IReadOnlyList<string> Recorded => s_recorded.Value;

    /// <summary>Records one text.</summary>
    public static void Record(string text)
    {
        var list = s_recorded.Value;
        if (list.Count >= 256) list.RemoveAt(0);
        list.Add(text);
        AnalyticsManager.Log(EventName, analyticsTable, text);
    }
}
