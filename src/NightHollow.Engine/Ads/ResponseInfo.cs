namespace NightHollow.Engine.Ads;

/// <summary>Where a loaded advertisement came from; its text goes into the load log line.</summary>
public sealed class ResponseInfo
{
    /// <summary>Where an advertisement came from: the service, the unit and the creative.</summary>
    public ResponseInfo(string source, string adUnitId, string creative)
    {
        Source = source;
        AdUnitId = adUnitId;
        Creative = creative;
    }

    /// <summary>The service that filled the request.</summary>
    public string Source { get; }

    /// <summary>The unit the request was for.</summary>
    public string AdUnitId { get; }

    /// <summary>The creative that was served.</summary>
    public string Creative { get; }

    /// <summary>The three fields in one line, for the log.</summary>
    public override string ToString() => $"{{ source: {Source}, unit: {AdUnitId}, creative: \"{Creative}\" }}";
}
