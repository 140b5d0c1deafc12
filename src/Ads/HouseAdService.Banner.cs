/*
 * Serves banner adverts on the service's clock. `Load` waits out the delay, and its result picks a
 * creative and goes through `Display`, which creates the view on first need. From the first
 * successful load on, `Refresh` runs every frame and swaps the creative when its time comes.
 * Hiding keeps the view and the rotation; `Destroy` ends both, and later calls do nothing.
 */
namespace Korvane.Ads;

public sealed partial class HouseAdService
{
    /// <summary>A house banner: a strip that shows once loaded and turns to the next advert now and then.</summary>
    sealed class HouseBanner : IBannerAdvert
    {
        readonly HouseAdService _service;
        readonly string _unit;
        readonly BannerSize _size;
        readonly BannerPosition _position;
        IHouseBannerView? _view;
        HouseCreative? _creative;
        /// <summary>
        /// `_impressed` is set once for the banner's whole life, so later creatives and repeated
        /// `Show` calls record no further impression.
        /// </summary>
        bool _hidden, _destroyed, _impressed;
        int _load; // the newest load asked for; an older one's result is dropped
        double _refreshAt;

        public HouseBanner(HouseAdService service, string unit, BannerSize size, BannerPosition position)
        {
            _service = service;
            _unit = unit;
            _size = size;
            _position = position;
        }

        public event Action? Loaded;
        public event Action<AdError>? LoadFailed;
        public event Action<AdValue>? Paid { add { } remove { } } // house adverts pay nothing
        public event Action? ImpressionRecorded;
        public event Action? Clicked;
        public event Action? FullScreenOpened { add { } remove { } } // a house banner opens nothing
        public event Action? FullScreenClosed { add { } remove { } }

        public void Load(AdRequest request)
        {
            if (_destroyed) return;
            int load = ++_load;
            _service._clock.After(_service.Settings.LoadDelay, () =>
            {
                // Two loads in quick succession take numbers 1 and 2; when the first result comes
                // due, 1 no longer equals 2 and it ends without an event.
                if (_destroyed || load != _load) return;
                // A refused reload leaves `_creative` alone, so an advert already showing stays
                // and keeps rotating.
                if (_service.Refusal(_unit, AdFormat.Banner) is { } error) { LoadFailed?.Invoke(error); return; }
                // Read before `_creative` is assigned: only the first success may register
                // `Refresh`, or each reload would add another per-frame callback.
                bool first = _creative == null;
                _creative = _service.NextCreative();
                _refreshAt = _service._clock.Now + _service.Settings.BannerRefreshSeconds;
                if (first) _service._clock.EveryFrame(Refresh);
                Display();
                Loaded?.Invoke();
            });
        }

        public void Show()
        {
            if (_destroyed) return;
            _hidden = false;
            Display();
        }

        public void Hide()
        {
            if (_destroyed) return;
            _hidden = true;
            _view?.Hide();
        }

        public void Destroy()
        {
            if (_destroyed) return;
            _destroyed = true;
            _view?.Destroy();
            _view = null;
        }

        void Display()
        {
            if (_hidden || _creative == null || _destroyed) return;
            _view ??= _service._display.CreateBanner(_size, _position, () => { if (!_destroyed) Clicked?.Invoke(); });
            _view.Show(_creative);
            if (_impressed) return;
            _impressed = true;
            ImpressionRecorded?.Invoke();
        }

        bool Refresh()
        {
            if (_destroyed) return false;
            if (_service._clock.Now < _refreshAt) return true;
            _refreshAt = _service._clock.Now + _service.Settings.BannerRefreshSeconds;
            // The turn advances even while hidden, so a later `Show` displays the newest creative.
            _creative = _service.NextCreative();
            if (!_hidden) _view?.Show(_creative);
            return true;
        }
    }
}
