namespace NightHollow.Engine.Ads;

/// <summary>Why an advertisement could not be loaded or shown; <see cref="Message"/> is the text to log.</summary>
public class AdError
{
    /// <summary>Something went wrong inside the advertising service.</summary>
    public const int Internal = 0;
    /// <summary>The request was malformed (an empty unit, for one).</summary>
    public const int InvalidRequest = 1;
    /// <summary>No advertisement was available to fill the request.</summary>
    public const int NoFill = 3;
    /// <summary>The advertisement was shown once already.</summary>
    public const int AlreadyShown = 4;
    /// <summary>The advertisement was loaded too long ago to be shown.</summary>
    public const int Expired = 5;
    /// <summary>Another full-screen advertisement is on screen.</summary>
    public const int AnotherAdShowing = 6;

    /// <summary>An error of <paramref name="code"/> (one of the constants above) with the text to log.</summary>
    public AdError(int code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    /// <summary>One of the code constants of this type.</summary>
    public int Code { get; }

    /// <summary>The text to log; never null.</summary>
    public string Message { get; }

    /// <summary>The message.</summary>
    public override string ToString() => Message;
}
