/*
 * Puts house adverts on the screen, as a modal card with a countdown or as a clickable banner
 * strip. The display makes the views; each view's static Build lays out its whole object tree
 * once, and later calls only change texts, colours, fill and visibility. A card is visible from
 * Build on, takes its changing state through Refresh and ends with Close, while a banner starts
 * hidden and appears with Show. Neither view removes itself on a press: it calls the callback it
 * was given. Once its root is destroyed, a view's instance methods return without doing anything.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Ads;
using Korvane.Content.Sprites;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Content.UI;

/// <summary>
/// Draws the house adverts with the UI kit, in the runtime's kept-across-loads scene: a full-screen advert stays up
/// while the next scene loads behind it, and a banner goes only when its owner destroys it.
/// </summary>
internal sealed class HouseAdDisplay : IHouseAdDisplay
{
    readonly Runtime _runtime;

    public HouseAdDisplay(Runtime runtime)
    {
        _runtime = runtime;
        Sounds = new HouseAdvertSounds(runtime);
    }

    /// <summary>
    /// One set of sounds per display, handed to each card it opens, so the jingle, the reward chime
    /// and the click share one audio source.
    /// </summary>
    public HouseAdvertSounds Sounds { get; }

    public IHouseBannerView CreateBanner(BannerSize size, BannerPosition position, Action onClicked) =>
        HouseBannerView.Build(_runtime.Scenes.Persistent, size, position, onClicked);

    /// <summary>
    /// The close button plays its click and then calls onCloseClicked. The card itself stays up
    /// until Close is called on the returned view.
    /// </summary>
    public IHouseCardView OpenCard(HouseCreative creative, AdFormat format, Action onCloseClicked)
    {
        Sounds.PlayOpen();
        return HouseCardView.Build(_runtime, creative, format == AdFormat.Rewarded, Sounds, () =>
        {
            Sounds.PlayClick();
            onCloseClicked();
        });
    }

    /// <summary>The little "AD" tag every house advert wears.</summary>
    internal static void Badge(SceneObject parent, Vector2 anchor, Vector2 position, float height)
    {
        // The tag scales from its height alone: a height of 30 gives a 48 by 30 box with a corner
        // radius of 9 and 18.6 type.
        var badge = UiKit.Rect(parent, "Ad Badge", anchor, position, new Vector2(height * 1.6f, height), anchor).Owner.AddComponent<Image>();
        badge.Color = Color.FromHex(0xFFC83D);
        badge.CornerRadius = height * 0.3f;
        badge.RaycastTarget = false;
        var t = UiKit.Label(badge.Owner, "Text", "AD", height * 0.62f, TextAnchor.MiddleCenter, Color.FromHex(0x1A1406), bold: true);
        t.ShadowOffset = Vector2.Zero;
    }
}

/// <summary>A full-screen house advert: the picture, its words, a countdown bar and the close button.</summary>
internal sealed class HouseCardView : IHouseCardView
{
    SceneObject _root = null!;
    Button _close = null!;
    Text _closeLabel = null!, _status = null!;
    Image _bar = null!;
    bool _rewarded;
    /// <summary>
    /// One-way latches: Refresh runs many times, but focusing the close button and chiming for the
    /// reward must happen once per card.
    /// </summary>
    bool _focused, _chimed;
    HouseAdvertSounds _sounds = null!;
    Selectable? _previousFocus;
    Runtime _runtime = null!;

    public static HouseCardView Build(Runtime runtime, HouseCreative creative, bool rewarded, HouseAdvertSounds sounds, Action onCloseClicked)
    {
        var view = new HouseCardView { _runtime = runtime, _rewarded = rewarded, _sounds = sounds };
        // Read before the card can take the focus in Refresh, otherwise Close would have nothing
        // from the screen underneath to give it back to.
        view._previousFocus = EventSystem.For(runtime).Selected;
        var canvas = UiKit.Canvas(runtime.Scenes.Persistent, rewarded ? "Rewarded Advert" : "Interstitial Advert", HouseAdverts.CardSortOrder);
        var root = canvas.Owner;
        view._root = root;

        // The whole screen is the advert's: nothing under it takes a press.
        var shade = UiKit.Fill(root, "Shade").Owner.AddComponent<Image>();
        shade.Color = new Color(0.01f, 0.015f, 0.03f, 0.86f);

        var card = UiKit.Panel(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(1040, 560));
        card.Color = new Color(0.06f, 0.07f, 0.095f, 0.98f);
        card.BorderColor = UiKit.Accent.WithAlpha(0.35f);
        card.BorderWidth = 2f;
        var c = card.Owner;

        var frame = UiKit.Rect(c, "Picture Frame", new Vector2(0, 0.5f), new Vector2(28, 10), new Vector2(576, 360), new Vector2(0, 0.5f)).Owner.AddComponent<Image>();
        frame.Color = new Color(0, 0, 0, 0.5f);
        frame.CornerRadius = 16f;
        frame.RaycastTarget = false;
        // Artwork that is missing or not a Sprite leaves the dark frame empty, and the rest of the
        // layout does not move.
        if (creative.Artwork is Sprite art)
        {
            var pic = UiKit.Fill(frame.Owner, "Picture", 6).Owner.AddComponent<Image>();
            pic.Sprite = art;
            pic.RaycastTarget = false;
        }

        HouseAdDisplay.Badge(c, new Vector2(0, 1), new Vector2(28, -26), 30);
        var from = UiKit.Label(c, "From", "Korvane Racing · house advert", UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.MutedText);
        from.RectTransform.Place(new Vector2(0, 1), new Vector2(90, -26), new Vector2(480, 30), new Vector2(0, 1));

        // Left edge of the text column: the picture frame ends at 28 + 576 = 604, and 32 more
        // leaves a gap. At 380 wide the column ends at 1016 on the 1040 card.
        float x = 636;
        var kicker = UiKit.Label(c, "Kicker", creative.Kicker, UiKit.SmallSize, TextAnchor.UpperLeft, UiKit.Accent, bold: true);
        kicker.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -96), new Vector2(380, 30), new Vector2(0, 1));
        // Long names come down a size or two so they stay on the card (bold type runs about 0.6 em a letter).
        float headlineSize = MathF.Min(44f, 384f / (0.62f * MathF.Max(1, creative.Headline.Length)));
        var headline = UiKit.Label(c, "Headline", creative.Headline, headlineSize, TextAnchor.UpperLeft, bold: true);
        headline.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -128), new Vector2(380, 56), new Vector2(0, 1));
        var body = UiKit.Label(c, "Body", creative.Body, 24f, TextAnchor.UpperLeft, new Color(0.86f, 0.88f, 0.92f));
        body.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -200), new Vector2(380, 120), new Vector2(0, 1));
        var prompt = UiKit.Rect(c, "Prompt", new Vector2(0, 1), new Vector2(x, -336), new Vector2(376, 48), new Vector2(0, 1)).Owner.AddComponent<Image>();
        prompt.Color = UiKit.Accent.WithAlpha(0.14f);
        prompt.BorderColor = UiKit.Accent.WithAlpha(0.6f);
        prompt.BorderWidth = 1.5f;
        prompt.CornerRadius = 24f;
        prompt.RaycastTarget = false;
        UiKit.Icon(prompt.Owner, "Arrow", Icons.ArrowRight, new Vector2(0, 0.5f), new Vector2(16, 0), 22).Color = UiKit.AccentBright;
        // The same fit for the pill, whose text has 376 - 48 - 12 = 316 units of room. A 26-letter
        // prompt comes out at 19.2 or at the kit's small size, whichever is less.
        float promptSize = MathF.Min(UiKit.SmallSize, 310f / (0.62f * MathF.Max(1, creative.Prompt.Length)));
        var promptText = UiKit.Label(prompt.Owner, "Text", creative.Prompt, promptSize, TextAnchor.MiddleLeft, UiKit.AccentBright, bold: true);
        promptText.RectTransform.Stretch(Vector2.Zero, Vector2.One, 48, 0, 12, 0);

        view._close = UiKit.Button(c, "Close", "Close", onCloseClicked, primary: true)
            .At(new Vector2(1, 1), new Vector2(-24, -20), new Vector2(170, 52), new Vector2(1, 1));
        // The kit makes the button's label, so it is looked up here; Refresh rewrites it to count
        // down on an interstitial.
        view._closeLabel = view._close.Owner.GetComponentInChildren<Text>()!;

        var track = UiKit.Rect(c, "Countdown", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(984, 10), new Vector2(0.5f, 0)).Owner.AddComponent<Image>();
        track.Color = new Color(1, 1, 1, 0.12f);
        track.CornerRadius = 5f;
        track.RaycastTarget = false;
        view._bar = UiKit.Fill(track.Owner, "Fill").Owner.AddComponent<Image>();
        view._bar.Color = rewarded ? Color.FromHex(0xFFC83D) : UiKit.Accent;
        view._bar.CornerRadius = 5f;
        // FillAmount drives the bar's length, which relies on the filled image type set here.
        view._bar.Type = ImageType.Filled;
        view._bar.FillMethod = FillMethod.Horizontal;
        view._bar.RaycastTarget = false;
        view._status = UiKit.Label(c, "Status", "", UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.MutedText);
        view._status.RectTransform.Place(new Vector2(0, 0), new Vector2(28, 44), new Vector2(984, 36), new Vector2(0, 0));
        if (rewarded)
            UiKit.Icon(c, "Coin", Icons.Coin, new Vector2(1, 0), new Vector2(-44, 62), 30);
        return view;
    }

    /// <summary>
    /// Copies one state snapshot onto the card. Build leaves the status line empty, so call this
    /// once straight after it and again whenever the state changes.
    /// </summary>
    public void Refresh(HouseCardState state)
    {
        if (_root.IsDestroyed) return;
        _bar.FillAmount = state.Progress;
        _close.Interactable = state.CanClose;
        // Rounds up, so 4.2 shows 5 and 0 shows only when time is up. The small subtraction keeps
        // float noise such as 3.0004 from showing as 4.
        int seconds = (int)MathF.Ceiling(state.SecondsLeft - 1e-3f);
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        if (_rewarded && state.RewardEarned && !_chimed)
        {
            _chimed = true;
            _sounds.PlayReward();
        }
        // A rewarded card keeps its plain "Close" label and warns in the status line what closing
        // early costs. An interstitial counts down in both places until it may be closed.
        if (_rewarded)
        {
            _status.Value = state.RewardEarned
                ? "Reward earned. Close the advert to collect it."
                : $"Reward in {s} s. Closing now gives no reward.";
            _status.Color = state.RewardEarned ? UiKit.AccentBright : UiKit.MutedText;
        }
        else
        {
            _closeLabel.Value = state.CanClose ? "Close" : $"Close in {s}";
            _status.Value = state.CanClose ? "Thanks for watching." : $"You can close this advert in {s} s.";
        }
        // Enter, Space or a gamepad's A close it as soon as it may be closed.
        if (state.CanClose && !_focused)
        {
            // Set once, so later refreshes do not pull the focus back after the player has moved
            // it.
            _focused = true;
            _close.Select();
        }
    }

    public void Close()
    {
        // Makes a second Close harmless: it neither destroys again nor moves the focus again.
        if (_root.IsDestroyed) return;
        _root.Hide();
        _runtime.Destroy(_root);
        // The earlier selection may be null, or may have been destroyed or switched off while the
        // card was up, for instance by a scene load, so it is checked before it gets the focus
        // back.
        if (_previousFocus is { IsDestroyed: false } f && f.IsActiveAndEnabled) f.Select();
    }
}

/// <summary>The thin banner: the tag, a small picture and one advert's headline, across the top of the screen.</summary>
internal sealed class HouseBannerView : IHouseBannerView
{
    SceneObject _root = null!;
    Image _picture = null!;
    Text _headline = null!, _line = null!, _kicker = null!;

    public static HouseBannerView Build(Scene scene, BannerSize size, BannerPosition position, Action onClicked)
    {
        var view = new HouseBannerView();
        var canvas = UiKit.Canvas(scene, "Advert Banner", HouseAdverts.BannerSortOrder);
        // Keeps the banner out of keyboard navigation, so moving through a menu with the keys does
        // not land on it.
        canvas.KeyboardNavigation = false;
        view._root = canvas.Owner;
        bool top = position == BannerPosition.Top;
        // Anything but Top counts as the bottom. The offset below changes sign with it, so the
        // strip sits 6 units inside the screen at either edge.
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        var strip = UiKit.Rect(canvas.Owner, "Strip", anchor, new Vector2(0, top ? -6 : 6), new Vector2(size.Width, size.Height), anchor).Owner;
        var bg = strip.AddComponent<Image>();
        bg.CornerRadius = 12f;
        bg.BorderWidth = 1.5f;
        bg.BorderColor = UiKit.Accent.WithAlpha(0.45f);
        var button = strip.AddComponent<Button>();
        // The background gets no colour of its own: the button tints it from the colour block
        // below.
        button.TargetGraphic = bg;
        var face = new Color(0.07f, 0.08f, 0.11f, 0.96f);
        button.Colors = new ColorBlock(face, new Color(0.11f, 0.12f, 0.16f, 0.97f), new Color(0.13f, 0.14f, 0.18f, 0.97f), face, face);
        button.OnClick.AddListener(onClicked);

        HouseAdDisplay.Badge(strip, new Vector2(0, 0.5f), new Vector2(12, 0), 22);
        // Columns from the left: the tag ends at 12 + 35.2 = 47.2, the picture runs from 54 to
        // 138, and the texts start at 152. The picture is 14 shorter than the strip.
        var frame = UiKit.Rect(strip, "Picture", new Vector2(0, 0.5f), new Vector2(54, 0), new Vector2(84, size.Height - 14), new Vector2(0, 0.5f)).Owner;
        view._picture = frame.AddComponent<Image>();
        view._picture.RaycastTarget = false;
        // The three labels cover nearly the same area and stay apart by their upper, middle and
        // lower alignment, so a much lower strip would make them overlap.
        view._kicker = UiKit.Label(strip, "Kicker", "", 15f, TextAnchor.UpperLeft, UiKit.Accent, bold: true);
        view._kicker.RectTransform.Stretch(Vector2.Zero, Vector2.One, 152, 0, 56, 8);
        view._headline = UiKit.Label(strip, "Headline", "", 22f, TextAnchor.MiddleLeft, bold: true);
        view._headline.RectTransform.Stretch(Vector2.Zero, Vector2.One, 152, 4, 56, 4);
        view._line = UiKit.Label(strip, "Line", "", 15f, TextAnchor.LowerLeft, UiKit.MutedText);
        view._line.RectTransform.Stretch(Vector2.Zero, Vector2.One, 152, 7, 56, 0);
        UiKit.Icon(strip, "Arrow", Icons.ArrowRight, new Vector2(1, 0.5f), new Vector2(-30, 0), 26).Color = UiKit.AccentBright;
        // The texts and picture are still empty, so the strip stays out of sight until Show fills
        // it.
        canvas.Owner.Hide();
        return view;
    }

    public void Show(HouseCreative creative)
    {
        if (_root.IsDestroyed) return;
        _picture.Sprite = creative.Artwork as Sprite;
        // An image without a sprite draws as a plain block of its colour, as the tag does, so it
        // is made clear when there is no artwork. White shows a sprite in its own colours.
        _picture.Color = _picture.Sprite == null ? Color.Clear : Color.White;
        _kicker.Value = creative.Kicker;
        _headline.Value = creative.Headline;
        _line.Value = creative.Prompt;
        // Comes after the contents are set, so the previous advert is not seen. Calling Show on a
        // visible banner just swaps the advert.
        _root.Show();
    }

    public void Hide()
    {
        if (!_root.IsDestroyed) _root.Hide();
    }

    public void Destroy()
    {
        if (_root.IsDestroyed) return;
        _root.Hide();
        // The view holds no runtime of its own and reaches it through the scene its root lives in.
        _root.Scene?.Runtime.Destroy(_root);
    }
}
