namespace NightHollow.Engine.Ads;

/// <summary>A load that brought no advertisement.</summary>
public sealed class LoadAdError : AdError
{
    public LoadAdError(int code, string message)
        : base(code, message)
    {
    }
}
