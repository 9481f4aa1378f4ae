/*
 * Shows the session's news as a carousel and opens single items. NewsFeedControl polls until the
 * news has been read, then gives its list the sorted items. Each list item is a NewsPanelControl,
 * which clones the layout that fits the type of its NewsData and fills it; a picture or a unit's
 * figurine may arrive later through a callback and is dropped if the panel has gone by then. The
 * "more info" click is passed to the item itself, which opens either its link or
 * NewsDetailsPopupControl.
 */
using System.Globalization;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>One panel layout of a news item; the fields a layout lacks stay empty.</summary>
public class NewsPanel : Control
{
    public LayeredTextControl? title;
    public LayeredTextControl? description;
    /// <summary>
    /// The date is appended to the title only when this is set and the item has a date above zero.
    /// </summary>
    public bool showsDate;
    public ButtonController? linkButton;
    public Image? placeholderImg;
    public RawImage? image;
    public LayeredTextControl? unitName;
    public LayeredTextControl? unitRarity;
    public LayeredTextControl? newTag;
    public Image? unitImage;
}

/// <summary>A list item of the news carousel: it builds the layout of its item's kind once and fills it.</summary>
public class NewsPanelControl : SelectableObjectControl
{
    public NewsPanel? imageTemplate;
    public NewsPanel? updateTemplate;
    public NewsPanel? unitTemplate;
    public ButtonController? backButton;
    /// <summary>
    /// The clone now on show. While it is set OnUpdateUI builds nothing, so only Shutdown makes
    /// room for another item's layout.
    /// </summary>
    public NewsPanel? ActiveNewsPanel;

    /// <summary>
    /// Set only while a picture is awaited; OnImageLoaded does nothing without it.
    /// </summary>
    private NewsImage? _pictureItem;
    // The awaited picture's download, listened to until it ends or the item is shut down.
    private readonly Bindings _pictureBinding = new();
    /// <summary>
    /// The card whose figurine was asked for; a finished render with another uid is ignored.
    /// </summary>
    private CardData? _card;
    private OffscreenRenderer.OnLoadFinished? _onFigurine;

    public NewsData? newsData => data as NewsData;

    protected override void Shutdown()
    {
        // Unsubscribing comes first, so a picture that finishes later cannot reach a panel that is
        // being destroyed.
        _pictureBinding.Clear();
        _pictureItem = null;
        if (ActiveNewsPanel != null)
        {
            Destroy(ActiveNewsPanel);
            ActiveNewsPanel = null;
        }
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (newsData is { } item && ActiveNewsPanel == null)
            SetPanelContent(item);
    }

    private void SetPanelContent(NewsData item)
    {
        // Chosen once, by the description, so that title and description appear in the same
        // language. If the locale is "fr" and only the title has a French text, both are shown in
        // English.
        var language = item.Language(context.Texts.Locale);
        var panel = item switch
        {
            NewsImage picture => SetImageTemplate(picture),
            NewsUnit unit => SetUnitTemplate(unit),
            _ => Clone(updateTemplate),
        };
        // Without a template ActiveNewsPanel stays null, and the next update tries again.
        if (panel == null)
            return;
        ActiveNewsPanel = panel;
        if (panel.description != null)
            panel.description.text = HubText.Escape(NewsData.InLanguage(item.description, language));
        var suffix = panel.showsDate && item.date > 0 ? " - " + item.DateText(local: false) : "";
        if (panel.title != null)
            panel.title.text = HubText.Escape(NewsData.InLanguage(item.title, language) + suffix);
        backButton?.SceneObject.SetActive(false);
        panel.SetParent(SceneObject.Transform);
        UiKit.Fill(panel.SceneObject.RectTransform!);
        panel.SceneObject.SetActive(true);
        bindings.Click(panel.linkButton, OnMoreInfo);
    }

    /// <summary>
    /// The clone is kept out of the pool because Shutdown destroys it.
    /// </summary>
    private static NewsPanel? Clone(NewsPanel? template) => template != null ? Control.Clone(template, usePool: false) : null;

    private NewsPanel? SetImageTemplate(NewsImage item)
    {
        var panel = Clone(imageTemplate);
        if (panel == null)
            return null;
        // Has to be set before ShowPicture, which finds its panel through this field.
        ActiveNewsPanel = panel;
        // A picture loaded earlier is shown at once: Load returns early for it, so OnImageLoaded
        // would not be raised again.
        if (item.image != null)
            ShowPicture(item);
        else
        {
            panel.placeholderImg?.SceneObject.SetActive(true);
            _pictureItem = item;
            // A failed download does not raise the event, so the placeholder then stays.
            _pictureBinding.Add(() => item.OnImageLoaded += OnImageLoaded, () => item.OnImageLoaded -= OnImageLoaded);
        }
        return panel;
    }

    private NewsPanel? SetUnitTemplate(NewsUnit item)
    {
        var panel = Clone(unitTemplate);
        if (panel == null)
            return null;
        var card = context.Player.Data?.FindCardByUid(item.unitUid ?? "");
        _card = card;
        // The text key is made from the uid: a unit "archer" is looked up as "archer_name".
        if (panel.unitName != null)
            panel.unitName.text = Text("{0}_name", item.unitUid);
        // The line is an icon named after the card's type followed by the rarity's text, in the
        // rarity's colour, or white when no colour table is there.
        if (card != null && panel.unitRarity != null)
        {
            panel.unitRarity.text = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\" tint=1>  {1}", card.type,
                Text("card_rarity_{0}", CardData.RarityToString(card.rarity)));
            panel.unitRarity.topColor = context.Effects.Colors?.GetRarityColor(card.rarity) ?? Color.White;
        }
        if (panel.newTag != null)
        {
            // The tag marks a unit the player has no card of; it also shows while there is no user
            // data.
            panel.newTag.SceneObject.SetActive(context.Player.User?.FindCardByUid(item.unitUid ?? "") == null);
            panel.newTag.text = Text("new", null);
        }
        // An unknown unit shows its texts without a figurine.
        if (card != null)
        {
            _onFigurine ??= OnOffscreenRenderFinished;
            context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(card.entityData, _onFigurine, null, false);
        }
        return panel;
    }

    /// <summary>
    /// With an argument the format is filled in to make the key; with null the format is the key
    /// itself, as for "new".
    /// </summary>
    private string Text(string format, string? arg) =>
        context.Texts.Text(arg == null ? format : string.Format(CultureInfo.InvariantCulture, format, arg));

    private void ShowPicture(NewsImage item)
    {
        if (ActiveNewsPanel is not { } panel)
            return;
        panel.placeholderImg?.SceneObject.SetActive(false);
        if (panel.image != null)
        {
            panel.image.Texture = item.image;
            panel.image.SceneObject.SetActive(true);
        }
    }

    public void OnImageLoaded()
    {
        if (_pictureItem is not { } item)
            return;
        // Cleared before the picture is shown, so one load is handled once. Removing a listener
        // while the event is being raised does not disturb the others, as the running call keeps
        // its own list.
        _pictureBinding.Clear();
        _pictureItem = null;
        ShowPicture(item);
    }

    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        // The render ends at a time of its own: by then the panel may be gone, have a layout
        // without a unit image, or the result may belong to another card.
        if (ActiveNewsPanel?.unitImage is not { IsDestroyed: false } image || _card == null || uid != _card.uid)
            return;
        image.Sprite = sprite;
        image.Enabled = true;
        image.SceneObject.SetActive(true);
    }

    /// <summary>
    /// A picture item opens its link, the others the details popup; without an item nothing
    /// happens.
    /// </summary>
    public void OnMoreInfo() => newsData?.OnMoreInfo(context, this);
}

/// <summary>The news carousel: every item, newest first, and arrows that wrap around.</summary>
public class NewsFeedControl : Control
{
    public ListView? newsListView;
    /// <summary>
    /// The list reports the focused item here through onFocusItem. The arrows only read it and ask
    /// the list to move.
    /// </summary>
    private int _currentIndex;
    private ContextScheduledMachine<NewsFeedControl>? _machine;

    public int CurrentIndex => _currentIndex;

    protected override void Initialize()
    {
        base.Initialize();
        _currentIndex = 0;
        _machine = new ContextScheduledMachine<NewsFeedControl>(this);
        _machine.Start(new UpdateNewsFeed(), true);
        if (newsListView != null)
        {
            newsListView.Enabled = true;
            bindings.Add(() => newsListView.onFocusItem += OnSelectedItemChange, () => newsListView.onFocusItem -= OnSelectedItemChange);
        }
    }

    protected override void Shutdown()
    {
        // Stopped first, so that a feed still waiting for the news does not fill the list after
        // shutdown.
        _machine?.Stop();
        _machine = null;
        if (newsListView != null)
            newsListView.Enabled = false;
        base.Shutdown();
    }

    public void OnSelectedItemChange(int index) => _currentIndex = index;

    private int Count => newsListView?.ItemCount ?? 0;

    /// <summary>
    /// With five items, index 0 goes to 4 and index 3 to 2. An empty or missing list only plays the
    /// sound.
    /// </summary>
    public void OnLeftArrow()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (Count > 0)
            newsListView!.FocusOnItemIndex(_currentIndex != 0 ? _currentIndex - 1 : Count - 1, false);
    }

    /// <summary>
    /// With five items, index 4 goes to 0, since 4 + 1 equals the count; a single item leads back
    /// to itself.
    /// </summary>
    public void OnRightArrow()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (Count > 0)
            newsListView!.FocusOnItemIndex(_currentIndex + 1 != Count ? _currentIndex + 1 : 0, false);
    }

    /// <summary>The newest date of the items, sent when the feed knows of unseen news; the items newest first.</summary>
    public static List<NewsData> Listed(ScreenContext context, bool tellServer)
    {
        // A copy, so that sorting leaves the order of the session's own list alone.
        var list = new List<NewsData>(context.Session.Memory.News.Items);
        long newest = 0;
        foreach (var item in list)
            newest = Math.Max(newest, item.date);
        if (tellServer && context.Session.Memory.News.HasNew && list.Count > 0)
            context.Requests.Send(new SetLastNewsDate(newest));
        // Comparing b with a puts the larger date first: 100, 300, 200 becomes 300, 200, 100. The
        // sort is not stable, so items of equal date have no fixed order.
        list.Sort(static (a, b) => b.date.CompareTo(a.date));
        return list;
    }

    /// <summary>Waits for the feed, then lists it once.</summary>
    private sealed class UpdateNewsFeed : ContextState<NewsFeedControl>
    {
        public override Result Update()
        {
            // HasRead is also set after a failed download, so the wait ends then too, with
            // whatever items there are.
            if (!Context.context.Session.Memory.News.HasRead)
                return Result.Continue;
            // Without a list view the argument is not evaluated either, so the server is not told
            // of news that nobody could see.
            Context.newsListView?.SwapItems(Listed(Context.context, tellServer: true), false);
            return Result.Stop;
        }
    }
}

/// <summary>A news item's title, date and whole text.</summary>
public class NewsDetailsPopupControl : ObjectControl
{
    public LayeredTextControl? title;
    public LayeredTextControl? text;
    public ButtonController? backButton;
    public ScrollView? scrollRect;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.Click(backButton, OnClose);
        // Hide is a counter: the popup adds one while it is open and takes it back when its
        // bindings are released, so other holders of the overlay keep their own count.
        if (context.Screens.HubOverlay is { } overlay)
            bindings.Add(() => overlay.Hide++, () => overlay.Hide--);
    }

    protected override void OnUpdateUI()
    {
        if (data is not NewsData item)
            return;
        var suffix = " - " + item.DateText(local: false);
        if (title != null)
            title.text = HubText.Escape(NewsData.InLanguage(item.title, context.Texts.Locale) + suffix);
        if (text != null)
            text.text = HubText.Escape(NewsData.InLanguage(item.details, context.Texts.Locale));
        // Comes after the text is set, because it measures that text.
        EnableScrollRect();
    }

    // A text that fits its viewport does not scroll.
    private void EnableScrollRect()
    {
        if (scrollRect?.Content is not { } content || text?.topText is not TextLabel label || scrollRect.SceneObject.RectTransform is not { } view)
            return;
        // In a viewport of 400, a text of 650 makes the content 650 high and scrolls; one of 250
        // does not.
        var height = label.PreferredHeight;
        content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, height);
        scrollRect.Vertical = height >= view.Rect.Height;
    }

    /// <summary>
    /// Has to name the layer on which NewsData.OpenDetails opens the popup.
    /// </summary>
    public void OnClose() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);
}
