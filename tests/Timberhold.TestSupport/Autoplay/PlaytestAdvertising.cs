/*
 * Simulates an advert network on a clock that moves only when Advance is called, with one slot for
 * an open full-screen advert. A load passes through LoadLater, which draws a delay and queues the
 * callback with its due time; Advance takes out what is due and picks each outcome from the
 * device's reachability and the fill rate. Interstitial and Rewarded claim the slot through
 * TryOpen, and CloseFullScreen frees it and lets the advert raise its closing events. One lock
 * guards the queue, clock and slot, and callbacks run after it is released.
 */
namespace Timberhold.TestSupport.Autoplay;

/// <summary>
/// An advertising network that answers on the host's clock instead of the wall clock, so a seeded
/// playtest gives the same adverts every time: each load completes after a drawn number of host
/// seconds, fails without a network, and otherwise fills at the fill rate. Like a real network it
/// calls back on whatever thread calls <see cref="Advance"/>, which is not the game's concern.
/// A full-screen advert stays open until <see cref="CloseFullScreen"/>; the host does not tick the
/// game meanwhile (<see cref="HoldsGameStill"/>).
/// </summary>
public sealed class PlaytestAdvertising : IAdvertisingService
{
    private readonly IDevice device;
    /// <summary>
    /// Delays and fill outcomes draw from this one stream, so an extra or reordered draw shifts all
    /// later results for the same seed.
    /// </summary>
    private readonly Random random;
    private readonly double fillRate;
    private readonly float shortestDelay;
    private readonly float longestDelay;
    /// <summary>
    /// Entries stay in request order, not due order: two loads that fall due in the same Advance
    /// complete in the order they were asked for.
    /// </summary>
    private readonly List<(double Due, Action<AdError?> Complete)> pending = new();
    private readonly object gate = new();
    private double now;
    private bool pausesGame;
    private FullScreen? open;

    public PlaytestAdvertising(IDevice device, int seed, double fillRate = 0.85, float shortestDelay = 0.4f, float longestDelay = 3f)
    {
        this.device = device;
        random = new Random(seed);
        this.fillRate = fillRate;
        this.shortestDelay = shortestDelay;
        this.longestDelay = longestDelay;
    }

    /// <summary>
    /// Initialize is queued like a load, so it counts here too, and in Fills when it draws no
    /// error.
    /// </summary>
    public int Loads { get; private set; }
    public int Fills { get; private set; }
    public int FullScreenShown { get; private set; }
    public int Impressions { get; private set; }
    public int BannersLoaded { get; private set; }

    /// <summary>Loads asked for and not answered yet.</summary>
    public int Pending
    {
        get
        {
            lock (gate) return pending.Count;
        }
    }

    public bool IsFullScreenOpen
    {
        get
        {
            lock (gate) return open is not null;
        }
    }

    public bool HoldsGameStill
    {
        get
        {
            lock (gate) return pausesGame && open is not null;
        }
    }

    /// <summary>Host time passes; every load that is due completes now, on this thread.</summary>
    public void Advance(float seconds)
    {
        List<Action<AdError?>> due;
        lock (gate)
        {
            now += seconds;
            // ToList takes the snapshot before RemoveAll empties those entries; a lazy query would
            // run later and find none. Because callbacks run from this copy, one that asks for
            // another load only appends to pending, and that load waits for a later Advance.
            due = pending.Where(load => load.Due <= now).Select(load => load.Complete).ToList();
            pending.RemoveAll(load => load.Due <= now);
        }
        foreach (var complete in due)
        {
            AdError? error = null;
            // Reachability is read when the load falls due, so a load asked for online still fails
            // if the network has dropped since. This branch makes no random draw. Otherwise, at a
            // fill rate of 0.85, a draw of 0.85 or more is no fill.
            if (device.Reachability == NetworkReachability.NotReachable) error = new AdError("No network connection");
            else if (random.NextDouble() >= fillRate) error = new AdError("No fill");
            else Fills++;
            complete(error);
        }
    }

    /// <summary>The viewer closes the full-screen advert.</summary>
    public void CloseFullScreen()
    {
        FullScreen? closing;
        lock (gate)
        {
            closing = open;
            // The slot is freed before Close raises its events, so a handler can open the next
            // advert at once. With nothing open, the call does nothing.
            open = null;
        }
        closing?.Close();
    }

    public void SetPausesGameDuringFullScreenAdverts(bool pauses)
    {
        lock (gate) pausesGame = pauses;
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) { }

    /// <summary>
    /// The error is ignored, so initialization reports completion even offline, after the same kind
    /// of delay as a load.
    /// </summary>
    public void Initialize(Action onComplete) => LoadLater(_ => onComplete());

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new Banner(this);

    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(this);

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onComplete) =>
        LoadLater(error =>
        {
            if (error is null) onComplete(new Rewarded(this), null);
            else onComplete(null, error);
        });

    private void LoadLater(Action<AdError?> complete)
    {
        lock (gate)
        {
            Loads++;
            // The delay is spread evenly between the two bounds: with 0.4 and 3, a draw of 0.5
            // gives 0.4 + 2.6 * 0.5 = 1.7, so a load asked for at 10 is due at 11.7.
            pending.Add((now + shortestDelay + (longestDelay - shortestDelay) * random.NextDouble(), complete));
        }
    }

    private bool TryOpen(FullScreen advert)
    {
        lock (gate)
        {
            if (open is not null) return false;
            open = advert;
            FullScreenShown++;
            return true;
        }
    }

    private abstract class FullScreen
    {
        public abstract void Close();
    }

    private sealed class Banner(PlaytestAdvertising service) : IBannerAd
    {
        private bool destroyed;

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }

        public void Load(AdRequest request) => service.LoadLater(error =>
        {
            // A queued callback is not withdrawn by Destroy, so the check happens when the answer
            // arrives.
            if (destroyed) return;
            if (error is not null)
            {
                FailedToLoad?.Invoke(error);
                return;
            }
            service.BannersLoaded++;
            Loaded?.Invoke();
        });

        public void Destroy() => destroyed = true;
    }

    private sealed class Interstitial(PlaytestAdvertising service) : FullScreen, IInterstitialAd
    {
        private volatile bool loaded;
        private bool destroyed;

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;

        public void Load(AdRequest request) => service.LoadLater(error =>
        {
            if (destroyed) return;
            loaded = error is null;
            if (error is null) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error);
        });

        public bool IsLoaded() => loaded;

        public void Show()
        {
            // TryOpen comes last because it takes the slot. If another advert holds it, loaded
            // stays true and this one can be shown later.
            if (!loaded || destroyed || !service.TryOpen(this)) return;
            loaded = false;
            Opening?.Invoke();
        }

        public void Destroy()
        {
            destroyed = true;
            loaded = false;
        }

        public override void Close() => Closed?.Invoke();
    }

    private sealed class Rewarded(PlaytestAdvertising service) : FullScreen, IRewardedInterstitialAd
    {
        private Action<AdReward>? onReward;
        private bool shown;

        public event Action? Dismissed;
        public event Action<AdError>? FailedToPresent;
        public event Action? ImpressionRecorded;

        public void Show(Action<AdReward> reward)
        {
            // Testing shown first keeps a used advert from taking the slot. A refusal because
            // another advert is open leaves shown false, so a later Show can succeed.
            if (shown || !service.TryOpen(this))
            {
                FailedToPresent?.Invoke(new AdError(shown ? "Already shown" : "Another advert is open"));
                return;
            }
            shown = true;
            onReward = reward;
            service.Impressions++;
            ImpressionRecorded?.Invoke();
        }

        public override void Close()
        {
            // The reward is paid at closing, before Dismissed, whereas the impression was already
            // recorded in Show.
            onReward?.Invoke(new AdReward("reward", 1));
            Dismissed?.Invoke();
        }
    }
}
