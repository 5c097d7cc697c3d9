namespace NightHollow.Engine.Ads;

/// <summary>Where a loaded advertisement came from; its text goes into the load log line.</summary>
public sealed class ResponseInfo
{
    public ResponseInfo(string source, string adUnitId, string creative)
    {
        Source = source;
        AdUnitId = adUnitId;
        Creative = creative;
    }

    public string Source { get; }

    public string AdUnitId { get; }

    public string Creative { get; }

    public override string ToString() => $"{{ source: {Source}, unit: {AdUnitId}, creative: \"{Creative}\" }}";
}
