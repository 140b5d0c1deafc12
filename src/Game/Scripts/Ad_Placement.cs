using Korvane.Ads;
using Korvane.Engine;

/// <summary>
/// One full-screen placement: its advert, the load out for it, whether it has been shown, and the retry of a
/// failed load. A placement is ready only while its advert is loaded, not yet shown, and can be shown.
/// </summary>
internal sealed class Ad_Placement<TAd> where TAd : class, IFullScreenAdvert
{
    /// <summary>Real seconds before the first retry of a failed load; each further failure doubles it, up to <see cref="Longest_Retry"/>.</summary>
    public const float First_Retry = 2f;
    public const float Longest_Retry = 64f;

    public TAd? Advert;
    public bool Loading;
    public bool Shown;
    /// <summary>Counts loads, so the result of one that was given up on is dropped.</summary>
    public int Load_Id;
    public float Retry_Delay;
    public Sequence? Retry;

    public bool Ready => Advert != null && !Shown && Advert.CanShow();

    /// <summary>Loaded, on screen or on its way: nothing for a start-up to do (an advert on screen reloads itself when it closes).</summary>
    public bool Busy => Loading || Shown || Retry is { IsRunning: true } || (Advert != null && Advert.CanShow());

    /// <summary>Drops the advert and any load or retry out for it.</summary>
    public void Forget()
    {
        var retry = Retry;
        Retry = null;
        retry?.Stop();
        Advert?.Destroy();
        Advert = null;
        Loading = false;
        Shown = false;
        Load_Id++;
    }

    public float Next_Retry_Delay()
    {
        Retry_Delay = Retry_Delay <= 0f ? First_Retry : MathF.Min(Retry_Delay * 2f, Longest_Retry);
        return Retry_Delay;
    }
}
