namespace NightHollow.Engine.Ads;

/// <summary>Why an advertisement could not be loaded or shown; <see cref="Message"/> is the text to log.</summary>
public class AdError
{
    public const int Internal = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int AlreadyShown = 4;
    public const int Expired = 5;
    public const int AnotherAdShowing = 6;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    public int Code { get; }

    public string Message { get; }

    public override string ToString() => Message;
}
