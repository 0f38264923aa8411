/*
 * Puts one full-screen ad at a time over the window, and lays out the banners. Show only checks
 * the ad and queues it; the network's Update then calls UpdatePresentation, which opens the queued
 * ad, counts its time, pays the reward, draws it and closes it. Update sends the callbacks queued
 * by these steps afterwards, at the same boundary, and calls RefreshBannerLayer last. Positions
 * and sizes are fractions of the screen, from (0, 0) at the top left to (1, 1).
 */
using System.Numerics;
using Glyphcrawl.Engine.Core;
using Glyphcrawl.Engine.UI;

namespace Glyphcrawl.Engine.Ads;

/// <summary>Showing ads: the full-screen ad that covers the window, and the banners.</summary>
public sealed partial class AdNetwork
{
    /// <summary>Screen height, in banner units, at which a banner is drawn at its own size.</summary>
    private const float UnitsPerScreen = 640f;

    private static readonly AdReward Reward = new("reward", 1);

    private readonly OverlayLayer _bannerLayer;
    private readonly OverlayLayer _fullScreenLayer;
    /// <summary>
    /// Starts true so that the first RefreshBannerLayer lays the banners out.
    /// </summary>
    private bool _bannerLayoutDirty = true;
    private (int Width, int Height) _bannerLayoutScreen;
    /// <summary>
    /// Show fills this and UpdatePresentation moves it to _showing. Show refuses while either is
    /// set, so two ads never wait or overlap.
    /// </summary>
    private Presentation? _queued;
    private Presentation? _showing;

    /// <summary>A full-screen ad covers the window now, or will from the next frame on.</summary>
    public bool IsShowingFullScreenAd => _showing != null || _queued != null;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? ShowingAd => _showing?.Ad;

    /// <summary>Seconds the ad on screen has been up.</summary>
    public double ShowingFor => _showing?.Elapsed ?? 0;

    /// <summary>The screen rectangle the top banners cover (fractions of the screen); null when none is displayed.</summary>
    public (Vector2 Position, Vector2 Size)? TopBannerArea { get; private set; }

    /// <summary>Banners on screen now.</summary>
    public int BannersDisplayed
    {
        get
        {
            int n = 0;
            foreach (BannerView b in _banners)
            {
                n += b.IsDisplayed ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>
    /// Accepts or refuses an ad without drawing anything. An ad accepted from a load callback opens
    /// at that same boundary, since loads complete before UpdatePresentation runs; one accepted
    /// from a delivered callback opens at the next.
    /// </summary>
    internal void Show(FullScreenAd ad, Action<AdReward>? earned)
    {
        AdError? error = ad.State switch
        {
            AdState.Loaded => null,
            AdState.Showing or AdState.Used => new AdError(AdErrorCode.AlreadyUsed, "the ad has already been shown; load a new one"),
            AdState.Loading => new AdError(AdErrorCode.NotReady, "the ad is still loading"),
            _ => new AdError(AdErrorCode.NotReady, "the ad has not been loaded"),
        };
        // The ad's own state is checked first, so an ad that is already up reports AlreadyUsed
        // rather than AnotherAdShowing.
        if (error == null && IsShowingFullScreenAd)
        {
            error = new AdError(AdErrorCode.AnotherAdShowing, "another ad is on screen");
        }
        if (error != null)
        {
            _host.Log.Info($"Ad not shown ({ad.Format}, unit \"{ad.UnitId}\"): {error.Message}");
            // Queued rather than called here, so the failure handler does not run inside the
            // caller's Show.
            Deliver(() => ad.RaiseShowFailed(error));
            return;
        }
        // Set at once, before the ad opens: a second Show is then refused and BeginLoad leaves the
        // ad alone while it waits.
        ad.State = AdState.Showing;
        _queued = new Presentation(ad, earned);
    }

    /// <summary>Runs the full-screen ad for this boundary; true while the game is held.</summary>
    private bool UpdatePresentation(float realDelta)
    {
        // The opening frame adds no time, so Elapsed is 0 when the ad is first drawn and the frame
        // before it does not count as watched.
        if (_showing == null && _queued != null)
        {
            Open(_queued);
            _queued = null;
        }
        else if (_showing != null)
        {
            _showing.Elapsed += realDelta;
        }
        Presentation? p = _showing;
        if (p == null)
        {
            _fullScreenLayer.Clear();
            return false;
        }
        bool rewarded = p.Ad.Format != AdFormat.Interstitial;
        // Earned is set once and stays set, so the reward is paid a single time however long the
        // ad remains up. It is set even when there is no callback.
        if (rewarded && !p.Earned && p.Elapsed >= RewardAfter)
        {
            p.Earned = true;
            if (p.EarnedCallback is Action<AdReward> pay)
            {
                Deliver(() => pay(Reward));
            }
        }
        // With the default times, a rewarded ad at 4 s can be skipped without reward, and at 10 s
        // it is earned and closes normally. Earning also opens the way out when RewardedSkipAfter
        // is longer than RewardAfter.
        bool canClose = rewarded ? p.Earned || p.Elapsed >= RewardedSkipAfter : p.Elapsed >= InterstitialCloseAfter;
        if (canClose && CloseAsked(p, rewarded))
        {
            Close(p);
            // The click or key that closed the ad is not the game's: it gets its window back next frame.
            return true;
        }
        DrawFullScreen(p, rewarded, canClose);
        return true;
    }

    /// <summary>
    /// Saves both pointer settings before changing them; Close puts them back, so the two must stay
    /// paired.
    /// </summary>
    private void Open(Presentation p)
    {
        _showing = p;
        p.PointerCaptured = _host.Input.PointerCaptured;
        p.PointerDrivesLook = _host.Input.PointerDrivesLook;
        // The viewer needs a free pointer to reach the close control.
        _host.Input.PointerCaptured = false;
        _host.Input.PointerDrivesLook = false;
        // Recorded on opening and not in Show, so refused ads do not appear in Shown.
        _shown.Add($"{p.Ad.Format}:{p.Ad.UnitId}");
        FullScreenAd ad = p.Ad;
        Deliver(ad.RaiseOpened);
    }

    /// <summary>
    /// Clears _showing before the closed callback is delivered, so that its handler may Show
    /// another ad without being refused.
    /// </summary>
    private void Close(Presentation p)
    {
        _showing = null;
        p.Ad.State = AdState.Used;
        _host.Input.PointerCaptured = p.PointerCaptured;
        _host.Input.PointerDrivesLook = p.PointerDrivesLook;
        _fullScreenLayer.Clear();
        FullScreenAd ad = p.Ad;
        Deliver(ad.RaiseClosed);
    }

    private bool CloseAsked(Presentation p, bool rewarded)
    {
        // Cancel leaves at any time closing is allowed, even without the reward. Submit works only
        // when nothing would be lost: on an interstitial, or once the reward is earned.
        if (_host.Input.GetButtonDown("Cancel") || (!rewarded || p.Earned) && _host.Input.GetButtonDown("Submit"))
        {
            return true;
        }
        if (!_host.Input.GetPointerButtonDown(0))
        {
            return false;
        }
        // Turns the pointer position into screen fractions to match the control: (1152, 36) on
        // 1280 by 720 becomes (0.9, 0.05), inside the close control. At least 1 per side avoids
        // dividing by zero.
        Vector2 screen = new(Math.Max(1, _host.ScreenWidth), Math.Max(1, _host.ScreenHeight));
        return CloseControl(rewarded && !p.Earned).Contains(_host.Input.PointerPosition / screen);
    }

    /// <summary>
    /// Used both for drawing and for the click test, so what is seen and what reacts stay the same.
    /// Both forms end at 0.98; the skip form is wider for its longer text.
    /// </summary>
    private static OverlayItem CloseControl(bool skip) =>
        skip
            ? new OverlayItem(OverlayShape.Fill, new(0.74f, 0.015f), new(0.24f, 0.06f), new Color(0.2f, 0.2f, 0.24f, 0.95f))
            : new OverlayItem(OverlayShape.Fill, new(0.84f, 0.015f), new(0.14f, 0.06f), new Color(0.2f, 0.2f, 0.24f, 0.95f));

    private void DrawFullScreen(Presentation p, bool rewarded, bool canClose)
    {
        OverlayLayer l = _fullScreenLayer;
        l.Clear();
        AdCreative c = p.Ad.Creative ?? new AdCreative();
        // Alpha is forced to 1 so that a translucent background colour cannot let the game show
        // through.
        l.Fill(Vector2.Zero, Vector2.One, c.Background with { A = 1f });

        // The top strip: what this is, how long it lasts, and the way out once allowed.
        l.Fill(Vector2.Zero, new(1f, 0.09f), new Color(0f, 0f, 0f, 0.6f));
        l.Fill(new(0.02f, 0.022f), new(0.045f, 0.046f), c.Accent);
        l.Text("Ad", new(0.02f, 0.022f), new(0.045f, 0.046f), 0.03f, c.Background with { A = 1f }, TextAlign.Center);
        l.Text("Advertisement", new(0.075f, 0.022f), new(0.3f, 0.046f), 0.03f, new Color(0.8f, 0.8f, 0.85f));
        string countdown = rewarded
            ? p.Earned ? "Reward earned" : Countdown(_rewardIn, RewardAfter - p.Elapsed, "Reward in {0} s")
            : canClose ? string.Empty : Countdown(_closeIn, InterstitialCloseAfter - p.Elapsed, "Close in {0}");
        // The right edge of the countdown, 0.02 left of whichever control is drawn (0.74 or 0.84),
        // or 0.98 when there is none.
        float countdownRight = canClose ? (rewarded && !p.Earned ? 0.72f : 0.82f) : 0.98f;
        l.Text(countdown, new(countdownRight - 0.4f, 0.022f), new(0.4f, 0.046f), 0.034f, p.Earned ? new Color(0.5f, 1f, 0.5f) : Color.White, TextAlign.Right);
        if (canClose)
        {
            bool skip = rewarded && !p.Earned;
            OverlayItem control = CloseControl(skip);
            l.Add(control);
            l.Outline(control.Position, control.Size, new Color(0.85f, 0.85f, 0.9f));
            l.Text(skip ? "Skip (no reward) ×" : "Close ×", control.Position, control.Size, 0.032f, Color.White, TextAlign.Center);
        }

        // The advertisement itself.
        l.Outline(new(0.1f, 0.13f), new(0.8f, 0.76f), c.Accent);
        l.Text(c.Headline, new(0.1f, 0.15f), new(0.8f, 0.09f), 0.07f, c.Accent, TextAlign.Center);
        int rows = Math.Max(1, c.Picture.Count);
        // Up to 8 rows keep the full 0.036; more rows shrink to share 0.3 of the height, so 20
        // rows get 0.015 each. The minimum of one row avoids dividing by zero for an empty
        // picture.
        float cell = Math.Min(0.036f, 0.3f / rows);
        float pictureTop = 0.26f;
        l.Text(p.PictureText, new(0.1f, pictureTop), new(0.8f, rows * cell * 1.15f), cell, c.PictureColor, TextAlign.Center);
        // Everything below the picture flows from y: 20 rows take 0.345 with the 1.15 line
        // spacing, so the next item starts at 0.625.
        float y = pictureTop + rows * cell * 1.15f + 0.02f;
        if (c.Swatches.Count > 0)
        {
            float size = 0.04f;
            float gap = 0.02f;
            // There is one gap fewer than swatches: three take 0.16 and start at 0.42, centred.
            float width = c.Swatches.Count * size + (c.Swatches.Count - 1) * gap;
            float x = 0.5f - width / 2f;
            for (int i = 0; i < c.Swatches.Count; i++)
            {
                l.Fill(new(x + i * (size + gap), y), new(size, size * 1.6f), c.Swatches[i]);
            }
            y += size * 1.6f + 0.02f;
        }
        l.Text(p.LinesText, new(0.12f, y), new(0.76f, c.Lines.Count * 0.04f), 0.032f, new Color(0.92f, 0.92f, 0.95f), TextAlign.Center);
        if (c.CallToAction.Length > 0)
        {
            l.Fill(new(0.34f, 0.79f), new(0.32f, 0.07f), c.Accent);
            l.Text(c.CallToAction, new(0.34f, 0.79f), new(0.32f, 0.07f), 0.036f, c.Background with { A = 1f }, TextAlign.Center);
        }

        // How far along it is: to the reward, or to the close control.
        double limit = rewarded ? RewardAfter : InterstitialCloseAfter;
        // A limit of zero or less counts as complete, which avoids the division.
        float done = limit <= 0 ? 1f : (float)Math.Clamp(p.Elapsed / limit, 0, 1);
        l.Fill(new(0.1f, 0.93f), new(0.8f, 0.014f), new Color(1f, 1f, 1f, 0.15f));
        l.Fill(new(0.1f, 0.93f), new(0.8f * done, 0.014f), c.Accent);
        if (rewarded && !p.Earned)
        {
            l.Text("Watch to the end to earn the reward", new(0.1f, 0.95f), new(0.8f, 0.04f), 0.026f, new Color(0.75f, 0.75f, 0.8f), TextAlign.Center);
        }
    }

    /// <summary>
    /// One cache per text, because Countdown looks entries up by the number alone; sharing an array
    /// between formats would return the wrong wording.
    /// </summary>
    private readonly string?[] _rewardIn = new string?[100];
    private readonly string?[] _closeIn = new string?[100];

    /// <summary>"... N ..." for the whole seconds left, each text made once.</summary>
    private static string Countdown(string?[] cache, double secondsLeft, string format)
    {
        // Rounds up, so 2.3 s left reads 3. The small subtraction keeps a rounding error such as
        // 4.0000001 from reading 5, and the clamp keeps the index inside the cache, so longer
        // waits read 99.
        int n = Math.Clamp((int)Math.Ceiling(secondsLeft - 1e-6), 0, cache.Length - 1);
        return cache[n] ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, format, n);
    }

    /// <summary>
    /// Redraws only after a marked change or a resize. A change to a banner that does not set
    /// _bannerLayoutDirty stays invisible until one of those happens.
    /// </summary>
    private void RefreshBannerLayer()
    {
        (int, int) screen = (_host.ScreenWidth, _host.ScreenHeight);
        if (!_bannerLayoutDirty && screen == _bannerLayoutScreen)
        {
            return;
        }
        _bannerLayoutDirty = false;
        _bannerLayoutScreen = screen;
        _bannerLayer.Clear();
        // Reset with the layer, so the area goes back to null once no top banner is displayed.
        TopBannerArea = null;
        float scale = Math.Max(1, _host.ScreenHeight) / UnitsPerScreen;
        foreach (BannerView b in _banners)
        {
            if (!b.IsDisplayed)
            {
                continue;
            }
            // On a 720 by 1280 screen the scale is 2, so a 320 by 50 banner covers about 0.89 of
            // the width and 0.078 of the height. Width is capped at the full screen; height is
            // not.
            var size = new Vector2(Math.Min(1f, b.Size.Width * scale / Math.Max(1, _host.ScreenWidth)), b.Size.Height * scale / Math.Max(1, _host.ScreenHeight));
            var at = new Vector2((1f - size.X) / 2f, b.Position == AdPosition.Top ? 0f : 1f - size.Y);
            DrawBanner(b.Creative ?? new AdCreative(), at, size);
            if (b.Position == AdPosition.Top)
            {
                TopBannerArea = (at, size);
            }
        }
    }

    /// <summary>
    /// Adds to the layer without clearing it, since the caller clears once for all banners. Offsets
    /// and text heights are fractions of the banner's own size, so the contents scale with it.
    /// </summary>
    private void DrawBanner(AdCreative c, Vector2 at, Vector2 size)
    {
        OverlayLayer l = _bannerLayer;
        l.Fill(at, size, c.Background with { A = 1f });
        l.Outline(at, size, c.Accent);
        // A small "Ad" badge at the left, as wide as it is high on screen.
        var badge = new Vector2(size.Y * 0.3f * _host.ScreenHeight / Math.Max(1, _host.ScreenWidth) * 1.6f, size.Y * 0.3f);
        Vector2 badgeAt = at + new Vector2(size.X * 0.02f, size.Y * 0.12f);
        l.Fill(badgeAt, badge, c.Accent);
        l.Text("Ad", badgeAt, badge, size.Y * 0.24f, c.Background with { A = 1f }, TextAlign.Center);
        l.Text(c.Headline, at + new Vector2(size.X * 0.12f, size.Y * 0.06f), new(size.X * 0.84f, size.Y * 0.5f), size.Y * 0.38f, c.Accent);
        l.Text(c.Tagline, at + new Vector2(size.X * 0.12f, size.Y * 0.52f), new(size.X * 0.84f, size.Y * 0.42f), size.Y * 0.28f, new Color(0.9f, 0.9f, 0.92f));
    }

    /// <summary>
    /// The state of one showing, from Show until Close.
    /// </summary>
    private sealed class Presentation
    {
        /// <summary>
        /// Builds the texts once, as DrawFullScreen needs them every frame. An empty picture gives
        /// width 0 and an empty text.
        /// </summary>
        public Presentation(FullScreenAd ad, Action<AdReward>? earned)
        {
            Ad = ad;
            EarnedCallback = earned;
            AdCreative c = ad.Creative ?? new AdCreative();
            int width = 0;
            foreach (string row in c.Picture)
            {
                width = Math.Max(width, row.Length);
            }
            // Rows padded to one width, so that centring each line keeps the picture's columns together.
            PictureText = string.Join('\n', c.Picture.Select(r => r.PadRight(width)));
            LinesText = string.Join('\n', c.Lines);
        }

        public FullScreenAd Ad { get; }

        public Action<AdReward>? EarnedCallback { get; }

        public string PictureText { get; }

        public string LinesText { get; }

        public double Elapsed { get; set; }

        public bool Earned { get; set; }

        /// <summary>
        /// The pointer settings from before the ad, meaningful only after Open has stored them.
        /// </summary>
        public bool PointerCaptured { get; set; }

        public bool PointerDrivesLook { get; set; }
    }
}
