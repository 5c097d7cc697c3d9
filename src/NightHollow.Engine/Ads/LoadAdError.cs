namespace NightHollow.Engine.Ads;

/// <summary>A load that brought no advertisement.</summary>
public sealed class LoadAdError : AdError
{
    /// <summary>A load failure of <paramref name="code"/> with the text to log.</summary>
    public LoadAdError(int code, string message)
        : base(code, message)
    {
    }
}
