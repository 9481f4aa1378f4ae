/*
 * Runs a small carousel over one list of slides and one current index, which the display, the
 * progress lines and the tap all read. Initialize asks for the news, builds the slides with
 * SetFeaturesToShow and starts Init, whose Update takes the news in when it has been read, moves
 * the index and calls SetDisplay. A change in the shop or the purchase of a shown offer empties
 * the list and builds it again. SetDisplay hands the slide to the shop, monthly or news method and
 * restarts the progress line. News pictures may arrive later and are shown only if their slide is
 * still current.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// The home tab's largest tile: up to two featured offers (the shop's and the monthly offer) and one news item,
/// turning every five seconds, with a progress line per slide. A tap opens what the slide shows.
/// </summary>
public class HubHomeFeatureControl : HubHomeFocusTileControl
{
    /// <summary>
    /// Sets both the time a progress line takes to fill and the wait in Init before the next slide,
    /// so the line is full as the slide turns.
    /// </summary>
    public const float TURN_SECONDS = 5;
    public const int MAX_OFFERS = 2;
    public const int NEWS_PRIORITY = 15;

    public LayeredTextControl? description;
    public Image? featureImg;
    public RawImage? newsImage;
    public List<Image> lines = new();
    public List<Slider> lineSliders = new();
    public Color blueFontColor = Palette.Rgb(64, 99, 202), redFontColor = Palette.Rgb(178, 48, 62), blackFontColor = Palette.Rgb(255, 243, 86);

    /// <summary>One slide: exactly one of the offer, the monthly offer or the news item.</summary>
    public sealed class DisplayedFeature
    {
        public ShopFeature? shopFeature;
        public PurchaseData? purchaseData;
        public NewsData? newsData;
        public int priority;

        public bool isShopFeature => shopFeature != null;
        public bool isPurchaseData => purchaseData != null;
        public bool isNews => newsData != null;

        public string identifier => shopFeature?.uid ?? purchaseData?.uid ?? (newsData != null ? "news" : "");
    }

    private string _endsIn = "";
    /// <summary>
    /// False while the news slide holds the placeholder, which tells SetNews that a real item
    /// should take its place.
    /// </summary>
    private bool _hasNewsToShow;
    private SliderTweener? _sliderTweener;
    private readonly List<SliderTweener> _tweeners = new();
    private NewsData? _currentNewsData;
    private NewsImage? _waitingPicture;
    // The awaited picture's download, listened to until it ends or another slide shows.
    private readonly Bindings _pictureBinding = new();
    private readonly List<NewsData> _newsDatas = new();
    private int _currentIndex;
    private readonly List<DisplayedFeature> _displayedFeatures = new();
    private bool _showMonthly;
    private bool _showTimer;
    private bool _moreThanOneFeature;
    private bool _newsTaken;
    private ContextScheduledMachine<HubHomeFeatureControl>? _machine;
    private readonly HomeCountdown _countdown = new();

    private string DefaultShopImg => context.Device.Regional ? "img_Shop_Default_Button_china" : "img_Shop_Default_Button";

    public IReadOnlyList<DisplayedFeature> Slides => _displayedFeatures;
    public int CurrentIndex => _currentIndex;
    public IReadOnlyList<NewsData> News => _newsDatas;

    protected override void Initialize()
    {
        base.Initialize();
        // Worked out once per Initialize: the monthly offer needs the tutorials done and at least
        // one win over the two counts, so 0 and 1 pass while 0 and 0 do not. A win gained later
        // counts from the next Initialize.
        _showMonthly = context.Player.TutorialsDone && context.Player.User is { } u && u.stats.bl_wins.Value + u.stats.rd_wins.Value > 0;
        _newsTaken = false;
        _hasNewsToShow = false;
        // The slides below are built without waiting for the feed; Init calls SetNews once HasRead
        // is true.
        new NewsFeedData(context).ReadNews();
        _displayedFeatures.Clear();
        SetFeaturesToShow();
        // Kept in a field because HomeCountdown compares the format by reference, and a fresh
        // string at each update could make it split the format and write the text again every
        // time.
        _endsIn = HomeText.Get(context.Texts, "event_timer");
        _machine = new ContextScheduledMachine<HubHomeFeatureControl>(this);
        _machine.Start(new Init(), true);
        if (context.Player.User?.shop is { } shop)
            bindings.Observe(shop.features, OnShopFeaturesChange);
        bindings.Listen<PurchaseCompletedEvent>(OnPurchasedComplete);
    }

    protected override void Shutdown()
    {
        StopWaitingForPicture();
        _machine?.Stop();
        _machine = null;
        _sliderTweener?.Stop();
        _sliderTweener = null;
        // Emptied, with the index put back to 0 below, so that a later Initialize finds no slide
        // or news item of the last run.
        _displayedFeatures.Clear();
        _newsDatas.Clear();
        for (var i = 0; i < lines.Count; i++)
        {
            lines[i].SceneObject.SetActive(false);
            if (i < lineSliders.Count)
            {
                lineSliders[i].Value = 1;
                lineSliders[i].SceneObject.SetActive(false);
            }
        }
        _currentIndex = 0;
        base.Shutdown();
    }

    public void OnShopFeaturesChange(ObservableListChangeType type, int index)
    {
        // SetFeaturesToShow adds to the list, so the list has to be emptied first; otherwise the
        // old slides would stay in front of the new ones.
        _displayedFeatures.Clear();
        SetFeaturesToShow();
    }

    public void OnPurchasedComplete(PurchaseCompletedEvent e)
    {
        foreach (var slide in _displayedFeatures)
            if (slide.purchaseData != null && slide.purchaseData.uid == e.purchaseUid)
            {
                // Clearing the list inside its own foreach works because the method returns before
                // the enumerator moves on. Continuing the loop after this would throw.
                _displayedFeatures.Clear();
                SetFeaturesToShow();
                return;
            }
    }

    private bool Hidden(ShopFeature f, User user)
    {
        var uid = f.uid ?? "";
        // The && binds tighter than the ||, so this hides an offer already bought, vip5 on a
        // device without a subscription, or a uid that contains "missions".
        if (f.purchased.Value || uid == "vip5" && !context.Device.HasSubscription || uid.Contains("missions", StringComparison.Ordinal))
            return true;
        if (uid.StartsWith("starter", StringComparison.Ordinal))
            foreach (var faction in new[] { "blue", "red", "black" })
                if (f.faction == faction && user.FindFactionByUid(faction)?.starter.Value == true)
                    return true;
        // Offers with "black" or "bk" in the uid are hidden while that faction is locked. If the
        // user has no such faction, this rule leaves them visible.
        return (uid.Contains("black", StringComparison.Ordinal) || uid.Contains("bk", StringComparison.Ordinal)) &&
               user.FindFactionByUid("black")?.locked.Value == true;
    }

    /// <summary>Builds the slides: at most two offers by priority (shuffled within one), then the news slide.</summary>
    public void SetFeaturesToShow()
    {
        var user = context.Player.User;
        if (user?.shop.features is { Count: > 0 } features)
        {
            // Sorted by key, so lower priority numbers come first. With priorities 3, 1 and 3, the
            // offer of 1 gets the first place and one of the other two, at random, the second.
            var buckets = new SortedDictionary<int, List<DisplayedFeature>>();
            foreach (var f in features)
                if (!Hidden(f, user))
                    Bucket(buckets, f.priority).Add(new DisplayedFeature { shopFeature = f, priority = f.priority });
            // The monthly offer enters at priority 1 beside shop offers of the same number, so the
            // shuffle can put it before or after them. The user's flag for this pack keeps it out.
            if (_showMonthly && context.Player.MonthlyPack is { } monthly && !user.flags.HasFlag(monthly.Flag))
                Bucket(buckets, 1).Add(new DisplayedFeature { purchaseData = monthly, priority = 1 });
            var ordered = new List<DisplayedFeature>();
            foreach (var bucket in buckets.Values)
            {
                Collections.Shuffle(bucket);
                ordered.AddRange(bucket);
            }
            for (var i = 0; i < ordered.Count && i < MAX_OFFERS; i++)
                _displayedFeatures.Add(ordered[i]);
        }
        // A news slide is added in either case, so the list is not empty and taking slide 0 below
        // is valid.
        if (_newsDatas.Count == 0)
        {
            _displayedFeatures.Add(new DisplayedFeature { newsData = Placeholder(), priority = NEWS_PRIORITY });
            _hasNewsToShow = false;
        }
        else
        {
            _displayedFeatures.Add(new DisplayedFeature { newsData = ChooseNews(), priority = NEWS_PRIORITY });
            _hasNewsToShow = true;
        }
        _currentIndex = 0;
        SetDisplay(_displayedFeatures[0]);
        // SetDisplay has just used the previous value of this flag, so the loop below sets the
        // sliders' visibility again with the new one.
        _moreThanOneFeature = _displayedFeatures.Count >= 2;
        for (var i = 0; i < lines.Count; i++)
        {
            var on = _moreThanOneFeature && i < _displayedFeatures.Count;
            lines[i].SceneObject.SetActive(on);
            if (i < lineSliders.Count)
                lineSliders[i].SceneObject.SetActive(on && i == _currentIndex);
        }
        var ids = new List<string>(_displayedFeatures.Count);
        foreach (var slide in _displayedFeatures)
            ids.Add(slide.identifier);
        Utils.PostEvent("HomeFeatures", string.Join(",", ids));
    }

    private static List<DisplayedFeature> Bucket(SortedDictionary<int, List<DisplayedFeature>> buckets, int key)
    {
        if (!buckets.TryGetValue(key, out var bucket))
            buckets[key] = bucket = new List<DisplayedFeature>();
        return bucket;
    }

    private NewsData Placeholder() => new()
    {
        date = 0,
        title = new Dictionary<string, string> { ["en"] = HomeText.Get(context.Texts, "no_news") },
        description = new Dictionary<string, string>(),
        details = new Dictionary<string, string>(),
    };

    /// <summary>A key naming a news item: its date and English title.</summary>
    public static string NewsKey(NewsData item) =>
        item.date.ToString(CultureInfo.InvariantCulture) + ":" + (item.title?.GetValueOrDefault("en") ?? "");

    private string LastSeenKey => context.Player.User?.id + "_lastSeenNews";

    /// <summary>One item at random, not the one last shown when there is another (the copy keeps every item).</summary>
    private NewsData ChooseNews()
    {
        // The news list must not be empty, which both callers check. With items A, B and C, and B
        // last seen, the draw is between A and C.
        var seen = StoredSettings.Current.GetString(LastSeenKey, "");
        var candidates = _newsDatas;
        if (_newsDatas.Count >= 2 && seen.Length > 0)
        {
            candidates = new List<NewsData>(_newsDatas.Count);
            foreach (var item in _newsDatas)
                if (NewsKey(item) != seen)
                    candidates.Add(item);
            if (candidates.Count == 0)
                candidates = _newsDatas;
        }
        var chosen = candidates[Utils.Random.Next(candidates.Count)];
        StoredSettings.Current.SetString(LastSeenKey, NewsKey(chosen));
        return chosen;
    }

    /// <summary>Takes the feed in once it is read: tells the server of new news and puts an item in the placeholder's place.</summary>
    public void SetNews()
    {
        _newsDatas.Clear();
        _newsDatas.AddRange(NewsFeedControl.Listed(context, tellServer: true));
        // Once a real item has its slide, that slide is left alone; the refreshed list is used the
        // next time the slides are built.
        if (_hasNewsToShow || _newsDatas.Count == 0)
            return;
        for (var i = 0; i < _displayedFeatures.Count; i++)
        {
            if (!_displayedFeatures[i].isNews)
                continue;
            // Replacing the slide in place keeps the number of slides and the index, so the lines
            // and _moreThanOneFeature stay right. The display is redrawn only if this slide is the
            // current one.
            _displayedFeatures[i] = new DisplayedFeature { newsData = ChooseNews(), priority = NEWS_PRIORITY };
            _hasNewsToShow = true;
            if (i == _currentIndex)
                SetDisplay(_displayedFeatures[i]);
            return;
        }
    }

    /// <summary>
    /// _currentIndex must already point at the slide: SetNewsDisplay gives up unless the current
    /// slide is news, and the progress line is picked by the index.
    /// </summary>
    public void SetDisplay(DisplayedFeature slide)
    {
        if (slide.shopFeature is { } feature)
            SetShopFeatureDisplay(feature.uid ?? "");
        else if (slide.purchaseData is { } purchase)
            SetMonthlyDisplay(purchase.uid ?? "");
        else if (slide.newsData is { } news)
            SetNewsDisplay(news);
        for (var i = 0; i < lineSliders.Count && i < lines.Count; i++)
            lineSliders[i].SceneObject.SetActive(i == _currentIndex && _moreThanOneFeature);
        _sliderTweener?.Stop();
        _sliderTweener = null;
        if (_currentIndex < lineSliders.Count)
        {
            // One tweener per line, made once and restarted at each turn.
            while (_tweeners.Count <= _currentIndex)
                _tweeners.Add(new SliderTweener(lineSliders[_tweeners.Count], 0));
            // The loop above has grown the list up to the current index, even if the first line
            // needed is number 2. Init(0) comes before TweenTo because a reused tweener has to
            // start its line from empty again.
            _sliderTweener = _tweeners[_currentIndex];
            _sliderTweener.Init(0);
            _sliderTweener.TweenTo(1, TURN_SECONDS, TweenerEasing.Linear);
        }
    }

    private void Picture(string sprite)
    {
        if (featureImg == null)
            return;
        featureImg.SceneObject.SetActive(true);
        UI.GetSpriteAsync(sprite, UI.SpriteCategory.Image, featureImg);
    }

    /// <summary>
    /// Writes each channel as two hex digits. The colour (1, 0.5, 0, 1) gives FF8000FF: 0.5 times
    /// 255 is 127.5, which rounds to 128, or 80 in hex.
    /// </summary>
    private static string ColorTag(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#{0:X2}{1:X2}{2:X2}{3:X2}>", Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static int Byte(float v) => Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>
    /// In the text, {0} and {1} wrap the coloured part and {2} is the count. Without a colour table
    /// white is used, and without data for the pack the count is 0.
    /// </summary>
    private string PackDescription(string key, CardData.Rarity rarity, string pack, Func<PackData, int> min)
    {
        var color = context.Effects.Colors?.GetRarityColor(rarity) ?? Color.White;
        var count = context.Player.Data?.packs?.GetValueOrDefault(pack) is { } data ? min(data) : 0;
        return HomeText.Format(context.Texts, key, ColorTag(color), "</color>", count);
    }

    /// <summary>
    /// The switch turns the uid into a picture, a title key and a description. For bronze_a_rd
    /// these are the red pack's picture and the texts bronze_a_rd_name and bronze_a_rd_desc. An
    /// offer needs an arm here to get a picture other than the default shop one.
    /// </summary>
    public void SetShopFeatureDisplay(string uid)
    {
        HideNewsImage();
        if (title == null || description == null || featureImg == null)
            return;
        _showTimer = false;
        (string picture, string? titleKey, string? desc) = uid switch
        {
            "rare" => ("img_Shop_Pack_Rare", "rare_pack", PackDescription("pack_desc_rare", CardData.Rarity.Rare, "rare", static p => p.minRare)),
            "epic" => ("img_Shop_Pack_Epic", "epic_pack", PackDescription("pack_desc_epic", CardData.Rarity.Epic, "epic", static p => p.minEpic)),
            "legendary" => ("img_Shop_Pack_Legendary", "legendary_pack",
                PackDescription("pack_desc_legendary", CardData.Rarity.Legendary, "legendary", static p => p.minLegendary)),
            "factpack_bl" => ("img_global_Shop_PackBlue", "blue_pack", HomeText.Format(context.Texts, "starter_pack_desc_blue", ColorTag(blueFontColor), "</color>")),
            "factpack_rd" => ("img_global_Shop_PackRed", "red_pack", HomeText.Format(context.Texts, "starter_pack_desc_red", ColorTag(redFontColor), "</color>")),
            "factpack_bk" => ("img_global_Shop_PackBlack", "black_pack", HomeText.Format(context.Texts, "starter_pack_desc_black", ColorTag(blackFontColor), "</color>")),
            "starterkit_bl" => ("img_global_Shop_PackBlue", "purchase_starter_bl_name", HomeText.Get(context.Texts, "purchase_starter_bl_desc")),
            "starterkit_rd" => ("img_global_Shop_PackRed", "purchase_starter_rd_name", HomeText.Get(context.Texts, "purchase_starter_rd_desc")),
            "starterkit_bk" => ("img_global_Shop_PackBlack", "purchase_starter_bk_name", HomeText.Get(context.Texts, "purchase_starter_bk_desc")),
            "emojis_bl" => ("img_Shop_Emotes_Blue_Button", "purchase_emojis_bl_name", HomeText.Get(context.Texts, "purchase_emojis_bl_desc")),
            "emojis_rd" => ("img_Shop_Emotes_Red_Button", "purchase_emojis_rd_name", HomeText.Get(context.Texts, "purchase_emojis_rd_desc")),
            "emojis_bk" => ("img_Shop_Emotes_Black_Button", "purchase_emojis_bk_name", HomeText.Get(context.Texts, "purchase_emojis_bk_desc")),
            "gems_supply" => ("img_Shop_Supply_Button", "purchase_fountain_name", HomeText.Get(context.Texts, "featured_supply_gems_stipulation")),
            "vip5" => ("img_Featured_VIP", "purchase_vip3_name", HomeText.Get(context.Texts, "purchase_vip3_desc")),
            "bronze_a_bl" or "bronze_b_bl" => ("img_global_Shop_PackBlue", uid + "_name", HomeText.Get(context.Texts, uid + "_desc")),
            "bronze_a_rd" or "bronze_b_rd" => ("img_global_Shop_PackRed", uid + "_name", HomeText.Get(context.Texts, uid + "_desc")),
            "bronze_a_bk" or "bronze_b_bk" => ("img_global_Shop_PackBlack", uid + "_name", HomeText.Get(context.Texts, uid + "_desc")),
            _ => (DefaultShopImg, null, null),
        };
        Picture(picture);
        if (titleKey != null)
            title.text = HomeText.Get(context.Texts, titleKey);
        if (desc != null)
            description.text = desc;
    }

    public void SetMonthlyDisplay(string uid)
    {
        HideNewsImage();
        if (context.Player.MonthlyPack is not { } monthly || monthly.uid != uid)
            return;
        Picture("img_Shop_PackCombo");
        if (title != null)
        {
            if (!string.IsNullOrEmpty(monthly.NameOverride))
                title.text = HomeText.Get(context.Texts, monthly.NameOverride);
            else
            {
                // Takes the second part of the uid: "x_gold" gives the key "gold_offer", and a uid
                // without an underscore is used whole.
                var parts = uid.Split('_');
                title.text = HomeText.Get(context.Texts, HomeText.Key("{0}_offer", parts.Length > 1 ? parts[1] : uid));
            }
        }
        if (description != null)
            description.text = "";
        _showTimer = true;
        // The description has just been emptied, so the countdown must forget what it last wrote.
        // Otherwise, if the slide is shown again within the same second, it would see no change
        // and leave the text blank.
        _countdown.Reset();
    }

    public void SetNewsDisplay(NewsData item)
    {
        _showTimer = false;
        if (_currentIndex >= _displayedFeatures.Count || !_displayedFeatures[_currentIndex].isNews)
            return;
        StopWaitingForPicture();
        _currentNewsData = item;
        if (item is NewsImage { image: { } picture })
            ShowNewsImage(picture);
        else
        {
            HideNewsImage();
            Picture(DefaultShopImg);
            if (item is NewsImage { imageName: not null } waiting)
            {
                _waitingPicture = waiting;
                // Subscribed before Load, so that a picture that is ready at once is not missed.
                // Until it comes, the default shop picture shows.
                _pictureBinding.Add(() => waiting.OnImageLoaded += OnImageLoaded, () => waiting.OnImageLoaded -= OnImageLoaded);
                // A picture whose download failed is fetched again each time its slide comes round.
                waiting.Load(context);
            }
        }
        // The description label reads rich text, so a news text is escaped to show its tags as
        // plain characters.
        if (description != null)
            description.text = HubText.Escape(NewsData.InLanguage(item.description, context.Texts.Locale));
        if (title != null)
        {
            var text = NewsData.InLanguage(item.title, context.Texts.Locale);
            // The text goes in as an argument, so braces in it are not read as format slots. A
            // date is added only when it is above 0, which leaves it off the placeholder.
            title.text = HubText.Escape(item.date > 0 ? HomeText.SafeFormat("{0}{1}", text, " - " + item.DateText(local: true)) : text);
        }
    }

    private void ShowNewsImage(Texture2D picture)
    {
        featureImg?.SceneObject.SetActive(false);
        if (newsImage == null)
            return;
        newsImage.Texture = picture;
        newsImage.Enabled = true;
        newsImage.SceneObject.SetActive(true);
    }

    private void HideNewsImage()
    {
        if (newsImage != null)
            newsImage.SceneObject.SetActive(false);
    }

    private void StopWaitingForPicture()
    {
        _pictureBinding.Clear();
        _waitingPicture = null;
    }

    public void OnImageLoaded()
    {
        var item = _waitingPicture;
        StopWaitingForPicture();
        // The carousel may have moved on during the download. The picture then stays on its item,
        // and SetNewsDisplay shows it when the slide comes round again.
        if (item?.image is { } picture && _currentIndex < _displayedFeatures.Count && _displayedFeatures[_currentIndex].newsData == item)
            ShowNewsImage(picture);
    }

    protected override void OnClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (_currentIndex >= _displayedFeatures.Count)
            return;
        var slide = _displayedFeatures[_currentIndex];
        // The monthly slide is caught first because it opens a popup of its own; the branch below
        // sends any other slide that is not news to the store tab.
        if (context.Player.MonthlyPack is { } monthly && _showMonthly && slide.purchaseData?.uid == monthly.uid)
        {
            if (context.Open<MonthlyOfferPopupControl>(WindowsManager.MenuLayer.Popup) is { } popup)
                popup.data = new MonthlyOfferPopupControl.Data(monthly, false);
            return;
        }
        if (!slide.isNews)
        {
            // Set before the focus request, so that the offer to show is in place when the store
            // tab opens.
            context.Session.Memory.Store.FirstFeatureToFocus = slide.shopFeature?.uid ?? "";
            Focus(HubControl.Tab.Store);
            return;
        }
        if (slide.newsData is NewsImage picture)
            picture.OnMoreInfo(context, null);
        else if (slide.newsData is { } news)
            NewsData.OpenDetails(context, news);
    }

    /// <summary>Turns the slides every five seconds and counts down the monthly offer; takes the feed in once read.</summary>
    public sealed class Init : ContextState<HubHomeFeatureControl>
    {
        private float _lastUpdate;

        /// <summary>
        /// Unscaled time keeps the slides turning at the same pace when game time is slowed or
        /// stopped. Counting from now gives the first slide its full five seconds.
        /// </summary>
        public override void TransitionIn() => _lastUpdate = EngineTime.UnscaledTime;

        public override Result Update()
        {
            var c = Context;
            if (!c._newsTaken && c.context.Session.Memory.News.HasRead && c._displayedFeatures.Count > 0)
            {
                // Raised before the call, so the feed is taken in once per Initialize and not at
                // each update after it was read.
                c._newsTaken = true;
                c.SetNews();
            }
            var now = EngineTime.UnscaledTime;
            if (c._moreThanOneFeature && now - _lastUpdate > TURN_SECONDS)
            {
                _lastUpdate = now;
                // The index moves before SetDisplay, which relies on it. With 3 slides it goes 0,
                // 1, 2 and back to 0.
                c._currentIndex = (c._currentIndex + 1) % c._displayedFeatures.Count;
                c.SetDisplay(c._displayedFeatures[c._currentIndex]);
            }
            // The shop and news displays clear _showTimer, so the countdown does not write over
            // their descriptions. An offer with no known time left gives null and is skipped.
            if (c._showTimer && c.context.Player.MonthlyPack is { } monthly && monthly.TimeLeft(Utils.Clock.GetUtcNow().UtcDateTime) is { } left)
                c._countdown.Write(c.description, c._endsIn, left, true);
            return Result.Continue;
        }
    }
}
