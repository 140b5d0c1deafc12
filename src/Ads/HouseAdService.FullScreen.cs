/*
 * Runs full-screen adverts through one shared life cycle, with the interstitial and rewarded kinds
 * supplying the countdown length and the closing rule. `Open` claims the service's single
 * on-screen slot, opens the card and starts `Step`, which refreshes the card each frame and fires
 * `CountdownDone` once. A press on the close button or `Destroy` ends in `Close`, which frees the
 * slot. Phases only move forward, so an advert can't be shown again.
 */
namespace Korvane.Ads;

public sealed partial class HouseAdService
{
    /// <summary>A full-screen house advert: loaded, then on screen once, then spent.</summary>
    abstract class HouseFullScreenAdvert : IFullScreenAdvert
    {
        enum Phase { Loaded, OnScreen, Spent }

        protected readonly HouseAdService Service;
        readonly HouseCreative _creative;
        readonly AdFormat _format;
        Phase _phase;
        /// <summary>
        /// Kept apart from the phase because an advert can be destroyed while still `Loaded`;
        /// `CanShow` and `Open` then refuse it.
        /// </summary>
        bool _destroyed;
        IHouseCardView? _card;
        double _openedAt;

        protected HouseFullScreenAdvert(HouseAdService service, string unit, HouseCreative creative, AdFormat format)
        {
            Service = service;
            Unit = unit;
            _creative = creative;
            _format = format;
        }

        public string Unit { get; }
        public event Action? FullScreenClosed;
        public event Action<AdError>? FullScreenFailed;

        public bool CanShow() => _phase == Phase.Loaded && !_destroyed;

        public void Destroy()
        {
            _destroyed = true;
            // Takes a showing card down at once, without raising `FullScreenClosed`, which is kept
            // for the player's own closing.
            if (_phase == Phase.OnScreen) Close(closedByPlayer: false);
        }

        /// <summary>Puts the card up, or reports why not (in a later frame, as every event).</summary>
        protected bool Open()
        {
            // The order picks the reason: an advert that is itself on screen reports
            // `AlreadyShown`, because its phase is tested before the shared slot.
            AdError? refusal =
                _destroyed ? new AdError(AdErrorCodes.Destroyed, "the advert was destroyed") :
                _phase != Phase.Loaded ? new AdError(AdErrorCodes.AlreadyShown, "the advert was already shown") :
                Service._onScreen != null ? new AdError(AdErrorCodes.AnotherAdShowing, "another advert is on screen") :
                null;
            if (refusal != null)
            {
                Service._clock.After(0f, () => FullScreenFailed?.Invoke(refusal));
                return false;
            }
            _phase = Phase.OnScreen;
            Service._onScreen = this;
            _openedAt = Service._clock.Now;
            _card = Service._display.OpenCard(_creative, _format, CloseClicked);
            // Gives the card its starting state straight away, before the first `Step`.
            _card.Refresh(StateAt(0f));
            Service._clock.EveryFrame(Step);
            return true;
        }

        /// <summary>Real seconds of the countdown: to the close button, or to the reward.</summary>
        protected abstract float CountdownSeconds { get; }
        protected abstract bool ClosableBeforeCountdown { get; }
        protected virtual bool RewardEarned => false;

        /// <summary>Called once, in the frame the countdown runs out.</summary>
        protected virtual void CountdownDone() { }

        bool _countdownDone;

        /// <summary>
        /// With a countdown of 5 and 2 seconds elapsed, 3 are left and progress is 0.4. A countdown
        /// of zero or less counts as full progress, which avoids dividing by zero, and as done from
        /// the start.
        /// </summary>
        HouseCardState StateAt(float elapsed)
        {
            float total = CountdownSeconds;
            float left = MathF.Max(0f, total - elapsed);
            float progress = total <= 0f ? 1f : Math.Clamp(elapsed / total, 0f, 1f);
            bool done = elapsed >= total;
            return new HouseCardState(left, progress, ClosableBeforeCountdown || done, RewardEarned);
        }

        bool Step()
        {
            if (_phase != Phase.OnScreen) return false;
            // Measured from the opening time rather than summed per frame, so uneven frames add no
            // drift.
            float elapsed = (float)(Service._clock.Now - _openedAt);
            if (!_countdownDone && elapsed >= CountdownSeconds)
            {
                // Set before the call, so the countdown can't be reported a second time.
                _countdownDone = true;
                CountdownDone();
            }
            // The phase is tested again because `CountdownDone` can run the game's reward
            // callback, which may destroy this advert and close the card.
            if (_phase == Phase.OnScreen) _card?.Refresh(StateAt(elapsed));
            return _phase == Phase.OnScreen;
        }

        void CloseClicked()
        {
            if (_phase != Phase.OnScreen) return;
            float elapsed = (float)(Service._clock.Now - _openedAt);
            // Works out the state afresh at the moment of the press instead of relying on what the
            // card last drew; an early press on an interstitial is ignored.
            if (!StateAt(elapsed).CanClose) return;
            Close(closedByPlayer: true);
        }

        void Close(bool closedByPlayer)
        {
            // The phase changes first, so a close press or `Step` arriving during the teardown
            // finds the advert spent and does nothing.
            _phase = Phase.Spent;
            if (ReferenceEquals(Service._onScreen, this)) Service._onScreen = null;
            _card?.Close();
            _card = null;
            Closed();
            if (closedByPlayer) Service._clock.After(0f, () => FullScreenClosed?.Invoke());
        }

        /// <summary>The card went down, watched through or not.</summary>
        protected virtual void Closed() { }
    }

    sealed class HouseInterstitial : HouseFullScreenAdvert, IInterstitialAdvert
    {
        /// <summary>
        /// Built once at load, because `ResponseFor` raises the served counter on each call;
        /// repeated `GetResponseInfo` calls thus return the same text.
        /// </summary>
        readonly string _response;

        public HouseInterstitial(HouseAdService service, string unit, HouseCreative creative)
            : base(service, unit, creative, AdFormat.Interstitial) =>
            _response = service.ResponseFor(unit, creative);

        protected override float CountdownSeconds => Service.Settings.InterstitialCloseAfter;
        protected override bool ClosableBeforeCountdown => false;

        public void Show() => Open();

        public string GetResponseInfo() => _response;
    }

    /// <summary>
    /// Pays out through `CountdownDone`, while the card is still up, not on closing. Leaving before
    /// then drops the callback in `Closed`, so nothing is paid.
    /// </summary>
    sealed class HouseRewarded : HouseFullScreenAdvert, IRewardedAdvert
    {
        Action<AdReward>? _onReward;
        bool _earned;

        public HouseRewarded(HouseAdService service, string unit, HouseCreative creative)
            : base(service, unit, creative, AdFormat.Rewarded) { }

        protected override float CountdownSeconds => Service.Settings.RewardedSeconds;

        // Leaving early is always allowed; it only forfeits the reward.
        protected override bool ClosableBeforeCountdown => true;
        protected override bool RewardEarned => _earned;

        public void Show(Action<AdReward> onReward)
        {
            ArgumentNullException.ThrowIfNull(onReward);
            _onReward = onReward;
            if (!Open()) _onReward = null;
        }

        protected override void CountdownDone()
        {
            // Set before the callback runs, so the refresh that follows in the same `Step` already
            // shows the reward as earned.
            _earned = true;
            var pay = _onReward;
            // Cleared before the call, so the same callback can't be paid again from here.
            _onReward = null;
            pay?.Invoke(Service.Settings.Reward);
        }

        protected override void Closed() => _onReward = null;
    }
}
