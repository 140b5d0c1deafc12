using System.Collections;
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

    /// <summary>
    /// Starts a load for <paramref name="unit"/>, dropping whatever the placement held, and returns its number; -1
    /// when the unit is empty, which switches the placement off: nothing to load, nothing to retry.
    /// </summary>
    public int Begin_Load(string unit)
    {
        Forget();
        if (string.IsNullOrEmpty(unit)) return -1;
        Loading = true;
        return Load_Id;
    }

    /// <summary>
    /// Takes what load <paramref name="id"/> brought back. An advert nobody waits for any more (a newer load, or
    /// an owner that is gone) or a failed one is destroyed; only a good, current advert becomes the placement's.
    /// </summary>
    public Load_Outcome Take(int id, TAd? ad, AdError? error, bool ownerGone)
    {
        if (ownerGone || id != Load_Id)
        {
            ad?.Destroy();
            return Load_Outcome.Stale;
        }
        Loading = false;
        if (ad == null || error != null)
        {
            ad?.Destroy();
            return Load_Outcome.Failed;
        }
        Advert = ad;
        Retry_Delay = 0f;
        return Load_Outcome.Loaded;
    }

    /// <summary>Starts the wait before the next try of a failed load on <paramref name="owner"/>'s sequences.</summary>
    public void Retry_Later(Component owner, Action load) => Retry = owner.StartSequence(Retry_After(Next_Retry_Delay(), load));

    IEnumerator Retry_After(float delay, Action load)
    {
        yield return Wait.RealSeconds(delay);
        Retry = null;
        load();
    }
}

internal enum Load_Outcome { Stale, Failed, Loaded }
