/*
 * Turns one shared set of labels, pictures and glows into a message for the chosen UnlockType. A
 * caller takes the popup from ShowPopup, fills properties such as card or packName, then assigns
 * type, which runs UpdateUI. That switch calls one Set method per kind, and each writes the labels
 * it needs and hides those it does not. Unit pictures come by a second path: Figurine asks the
 * offscreen renderer, and the sprite arrives through OnOffscreenRenderFinished. Some kinds shift
 * objects relative to where they stand, so a second draw of the same popup shifts them again.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;


namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Ui.Framework;

/// <summary>
/// One popup for ten kinds of good news: a unit unlocked, VIP gained, cards received for a request while away, a
/// perk, a mission pack, the black faction (early or for all), 2v2 and 3v3, a faction's emotes. Its parameters
/// are set first and its type last: the type's setter draws. Its one button closes it.
/// </summary>
public partial class UnlockPopupControl : Control
{
    public enum UnlockType
    {
        UnitUnlock = 0,
        VIP = 1,
        Request = 2,
        Perk = 3,
        MissionPack = 4,
        FactionEarly = 5,
        Faction = 6,
        M2V2 = 7,
        M3V3 = 8,
        Emojis = 9,
    }

    public LayeredTextControl? title, title2, unitName, mainText, requestCount, buttonText, perkName, perkDesc, missionPackName;
    public LayeredTextControl? unitRarity, topText;
    public Image? banner, mainImage, background;
    public RectTransform? continueButtonRect;
    public TweenerButtonController? continueButton;
    public SceneObject? rareFx, epicFx, legendaryFx;
    /// <summary>
    /// Plain colours despite their names; the Set methods assign them to the labels' topColor.
    /// </summary>
    public Color VIPMaterial = Palette.Gold, redMat = Palette.Red, blueMat = Palette.Blue, blackMat = Palette.Black, neutralMat = Color.White;
    public SceneObject? perkContent;

    /// <summary>
    /// Lies outside the enum on purpose: UpdateUI's default case returns, so nothing is drawn until
    /// a type is assigned.
    /// </summary>
    private UnlockType _type = (UnlockType)(-1);
    /// <summary>
    /// Holds the card's uid; the Card property below resolves it to the card's data.
    /// </summary>
    private string? _card;
    private int _cardCount;
    private bool _cardReqCompleted;
    private string? _perk;
    private string? _packName;
    private string? _faction;
    /// <summary>
    /// Created on first use in Figurine and then kept, so repeated requests pass the same delegate
    /// instance.
    /// </summary>
    private OffscreenRenderer.OnLoadFinished? _onRender;

    public UnlockType type
    {
        get => _type;
        set
        {
            // Redraws on each assignment, even when the value is the same as before.
            _type = value;
            UpdateUI();
        }
    }

    /// <summary>
    /// These setters only store their value. One that is changed after type shows up only when
    /// UpdateUI runs again.
    /// </summary>
    public string? card { get => _card; set => _card = value; }
    public int cardCount { get => _cardCount; set => _cardCount = value; }
    public bool cardReqCompleted { get => _cardReqCompleted; set => _cardReqCompleted = value; }
    public string? perk { get => _perk; set => _perk = value; }
    public string? packName { get => _packName; set => _packName = value; }
    public string? faction { get => _faction; set => _faction = value; }

    private string Text(string key) => context.Texts.Text(key);

    /// <summary>
    /// The looked-up text is the format string, so a translation that names more placeholders than
    /// there are arguments throws a FormatException.
    /// </summary>
    private string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Text(key), args);

    /// <summary>
    /// Opens a fresh popup on the popup layer over a dark background; the caller sets its parameters, then its
    /// type. Without a UI it is made and kept aside, never shown.
    /// </summary>
    public static UnlockPopupControl ShowPopup(ScreenContext? context = null)
    {
        context ??= ScreenContext.Root;
        // The fallback component sits on a bare object that no template has filled. Its fields are
        // null, and the drawing methods pass over them, so the caller can set parameters and type
        // as usual.
        var popup = context.Open<UnlockPopupControl>(WindowsManager.MenuLayer.Popup, true, false)
            ?? new SceneObject(nameof(UnlockPopupControl)).AddComponent<UnlockPopupControl>();
        // Recorded whether the popup was opened or only made, so the list also holds popups that
        // were not displayed.
        context.Session.Memory.Shown.Unlocks.Add(popup);
        return popup;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // Does not look at the type, so the unit sound also accompanies the other kinds of news.
        UI.PlayUISound(static s => s.unitUnlocked);
        if (continueButton != null)
            bindings.Add(() => continueButton.onClick += OnContinue, () => continueButton.onClick -= OnContinue);
        // The template leaves this block active. Only SetPerk shows it again.
        perkContent?.SetActive(false);
        // A counter, so popups that overlap can each hold the hub bar hidden. Shutdown must give
        // back exactly this one step.
        if (context.Screens.HubOverlay is { } overlay)
            overlay.Hide++;
    }

    protected override void Shutdown()
    {
        if (context.Screens.HubOverlay is { } overlay)
            overlay.Hide--;
        bindings.Clear();
        base.Shutdown();
    }

    public void OnContinue() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);

    /// <summary>
    /// An unknown type returns before the button label is written. A known type gets that label
    /// even when its Set method gave up early for lack of data.
    /// </summary>
    public void UpdateUI()
    {
        switch (_type)
        {
            case UnlockType.UnitUnlock: SetUnitUnlock(); break;
            case UnlockType.VIP: SetVIP(); break;
            case UnlockType.Request: SetRequest(); break;
            case UnlockType.Perk: SetPerk(); break;
            case UnlockType.MissionPack: SetMissionPack(); break;
            // Both kinds share one method, which reads _type again to tell early access from the
            // general opening.
            case UnlockType.FactionEarly or UnlockType.Faction: SetFaction(); break;
            case UnlockType.M2V2: Set2V2(); break;
            case UnlockType.M3V3: Set3V3(); break;
            case UnlockType.Emojis: SetEmojis(); break;
            default: return;
        }
        Set(buttonText, Text("continue"));
    }

    private static void Set(LayeredTextControl? text, string value)
    {
        if (text == null)
            return;
        // Writing also shows the label, which brings back those the template left hidden. A label
        // that must stay hidden should therefore not be passed here, not even with an empty text.
        text.SceneObject.SetActive(true);
        text.text = value;
    }

    private static void Hide(Component? c) => c?.SceneObject.SetActive(false);

    private static void Hide(SceneObject? o) => o?.SetActive(false);

    /// <summary>
    /// The card's type names the sprite, and the rarity's lower-case name ends the text key: Rare
    /// gives card_rarity_rare.
    /// </summary>
    private string RarityLine(CardData card) => string.Format(CultureInfo.InvariantCulture, "<sprite name=\"{0}\" tint=1> {1}", card.type,
        Text("card_rarity_" + card.rarity.ToString().ToLowerInvariant()));

    /// <summary>
    /// Looked up afresh on each read. Null means no uid was set, the static data is missing, or the
    /// uid is not in it.
    /// </summary>
    private CardData? Card => _card != null ? context.Player.Data?.FindCardByUid(_card) : null;

    private void SetUnitUnlock()
    {
        if (Card is not { } card)
            return;
        Set(title, Text("unlocked_units"));
        Set(unitName, Text(card.uid + "_name"));
        if (unitRarity != null)
        {
            Set(unitRarity, RarityLine(card));
            unitRarity.topColor = CardArt.RarityColor(card.rarity, context.Effects.Colors);
        }
        // Null leaves the label alone, while an empty string is written and blanks it.
        if (UnlockCondition(card) is { } condition && topText != null)
            Set(topText, condition);
        Figurine(card);
        SetRarityFX(card.rarity);
        Hide(title2);
    }

    /// <summary>The line that says what unlocked the card; none keeps the template's text.</summary>
    public string? UnlockCondition(CardData card)
    {
        var unlock = card.UnlockData;
        // No unlock data, or data without a type, gives an empty string, whereas a type the switch
        // does not know gives null. SetUnitUnlock treats the two differently.
        if (unlock == null || !unlock.TryGetValue("type", out var kind))
            return "";
        // Values are loosely typed, so a number 3 is turned into "3" in the invariant culture and
        // strings pass through. A missing key gives null, which joins into a text key as nothing.
        string? Field(string key) => unlock.GetValueOrDefault(key) switch
        {
            null => null,
            string s => s,
            var v => Convert.ToString(v, CultureInfo.InvariantCulture),
        };
        switch (kind as string)
        {
            case "card":
                return "<sprite name=Checkmark> " + Format("reach_condition", Text(Field("uid") + "_name"), Text("level_abv"), Field("level"));
            case "league":
                // The index becomes part of the key: 2 looks up league_2.
                return "<sprite name=Checkmark> " + Format("reach_condition_short", Text("league_" + Field("index")));
            case "mission":
                // Campaign and number fill an inner text first, and the result is then placed in
                // the outer one. An unknown mission reads as 0 and 0.
                var (campaign, number) = MissionNumber(Field("uid"), context.Player.Data);
                return "<sprite name=Checkmark> " + Format("reach_condition_mission",
                    Format("home_mission_desc", Text(card.faction + "_faction_name"), campaign, number));
            case "factionLevel":
                return Text("enough_xp");
            default:
                return null;
        }
    }

    /// <summary>A mission's campaign and its number within it: indexes from 11 on count again from 1 in each campaign.</summary>
    public static (int campaign, int number) MissionNumber(string? uid, StaticData? data = null)
    {
        if (string.IsNullOrEmpty(uid) || (data ?? ScreenContext.Root.Player.Data)?.missions?.GetValueOrDefault(uid) is not { } mission)
            return (0, 0);
        var campaign = mission.CampaignIndex;
        var index = mission.Index;
        // Takes off 10 for each earlier campaign: index 11 in campaign 2 gives 1, and index 25 in
        // campaign 3 gives 5. An index of 10 or less is returned as it is.
        return (campaign, index >= 11 ? index - 10 * (campaign - 1) : index);
    }

    private void Figurine(CardData card)
    {
        // The entity is found under the card's own uid. Without one no picture is requested, and
        // the image keeps its present state.
        if (mainImage == null || card.uid == null || context.Player.Data?.entities?.GetValueOrDefault(card.uid) is not { } entity)
            return;
        _onRender ??= OnOffscreenRenderFinished;
        CardArt.EnsureFigurines(context.Player.Data);
        context.Effects.Offscreen?.uiCardOffcreenRenderer?.GetFigurineImage(entity, _onRender, null, false);
    }

    /// <summary>
    /// Called by the renderer when the figurine is ready, which may be after the rest of the popup
    /// has been drawn. The template keeps the image disabled, so setting the sprite alone would
    /// show nothing.
    /// </summary>
    public void OnOffscreenRenderFinished(string uid, Sprite sprite)
    {
        if (mainImage == null)
            return;
        mainImage.Sprite = sprite;
        mainImage.Enabled = true;
    }

    /// <summary>
    /// Hands the image over to the asynchronous loader, so the sprite may appear after the texts.
    /// </summary>
    private void Picture(string name, UI.SpriteCategory category)
    {
        if (mainImage != null)
            UI.GetSpriteAsync(name, category, mainImage);
    }

    private void SetVIP()
    {
        Set(title, Text("vip_player"));
        if (title != null)
            title.topColor = VIPMaterial;
        Set(title2, Text("thanks_becoming_vip"));
        Set(mainText, Text("vip_player_desc"));
        Picture("img_Featured_VIP", UI.SpriteCategory.Image);
        banner?.SceneObject.SetActive(true);
        // VIP has no rarity of its own and borrows the legendary glow.
        legendaryFx?.SetActive(true);
        Hide(topText);
        Hide(unitName);
        Hide(unitRarity);
    }

    private void SetRequest()
    {
        if (Card is not { } card)
            return;
        Figurine(card);
        SetRarityFX(card.rarity);
        Set(title, Text("card_request_while_away"));
        if (topText != null)
        {
            // The completed flag only changes this line; the count and picture are the same either
            // way.
            Set(topText, Text(_cardReqCompleted ? "card_request_fulfilled" : "package_opened"));
            topText.topColor = new Color(0.5f, 0.5f, 0.5f);
        }
        Set(requestCount, "x" + _cardCount.ToString(CultureInfo.InvariantCulture));
        // The name shares its place with the count, so it has to go: 3 cards show as "x3" there.
        Hide(unitName);
        Hide(unitRarity);
        Hide(title2);
    }

    private void SetPerk()
    {
        if (string.IsNullOrEmpty(_perk))
            return;
        perkContent?.SetActive(true);
        Hide(requestCount);
        Hide(unitName);
        Hide(unitRarity);
        Hide(topText);
        Hide(title2);
        // Hiding comes before this lookup, so a perk missing from the data still clears the labels
        // of the other kinds but gets no title or picture.
        if (context.Player.Data?.perks?.GetValueOrDefault(_perk) is not { } perkData)
            return;
        Set(title, Text("perk_unlocked"));
        string icon;
        // Ordinary perks share one text and icon per type and add their level, as in the type's
        // name followed by 2. Badges are told apart by their own uid and show no level.
        if (perkData.Type != "badges")
        {
            Set(perkName, string.Format(CultureInfo.InvariantCulture, "{0} {1}", Text(perkData.Type + "_name"), perkData.Level));
            Set(perkDesc, Text(perkData.Type + "_desc"));
            icon = perkData.Type ?? "";
        }
        else
        {
            Set(perkName, Text(_perk + "_name"));
            Set(perkDesc, Text(_perk + "_desc"));
            icon = _perk;
        }
        Picture("icon_ui_honorperk_" + icon, UI.SpriteCategory.Icon);
    }

    /// <summary>A "zh" pack name with "72" lowers the four characters from its first "R"; a shorter rest wraps to its end.</summary>
    public static string MissionPackTitle(string name, string locale)
    {
        if (locale != "zh" || !name.Contains("72", StringComparison.Ordinal))
            return name;
        // The search is case-sensitive. For "AB 72 RSTUV" the R is at 6 and the end at 10, so
        // "RSTU" is lowered, "V" follows at normal height, and an extra space goes in before the
        // lowered part.
        var r = name.IndexOf('R', StringComparison.Ordinal);
        if (r < 0)
            return name;
        // Keeps the slice inside the name: with R at 6 in a name of 8 characters, the end is 8
        // instead of 10, which would throw.
        var end = Math.Min(name.Length, r + 4);
        return name[..r] + " <voffset=-15>" + name[r..end] + "</voffset>" + name[end..];
    }

    private void SetMissionPack()
    {
        Hide(perkContent);
        Hide(requestCount);
        Hide(unitName);
        Hide(topText);
        Hide(title2);
        Hide(mainText);
        Set(title, Text("mission_pack_unlocked").ToUpperInvariant());
        Set(missionPackName, MissionPackTitle(Text(_packName + "_name"), context.Texts.Locale));
        // The rarity label serves as the pack's subtitle here, so its colour, height and font
        // limit are set anew.
        if (unitRarity != null)
        {
            Set(unitRarity, Text(_packName + "_subtitle"));
            unitRarity.topColor = Color.White;
            var at = unitRarity.SceneObject.Transform.LocalPosition;
            // Sets a fixed height and keeps x and z. Unlike Move, this gives the same place
            // however often it runs, as do the other positions in this method.
            unitRarity.SceneObject.Transform.LocalPosition = new Vector3(at.X, -165, at.Z);
            unitRarity.fontMaxSize = 70;
        }
        if (background?.SceneObject.RectTransform is { } back)
        {
            var at = back.LocalPosition;
            back.LocalPosition = new Vector3(at.X, 35, at.Z);
            // Only the height changes; the template's width is kept.
            back.SizeDelta = new Vector2(back.SizeDelta.X, 885);
        }
        if (continueButtonRect != null)
        {
            var at = continueButtonRect.LocalPosition;
            continueButtonRect.LocalPosition = new Vector3(at.X, -555, at.Z);
        }
        // A faction outside these three, or none, keeps the label's present colour.
        if (missionPackName != null)
            missionPackName.topColor = _faction switch { "blue" => blueMat, "red" => redMat, "black" => blackMat, _ => missionPackName.topColor };
        if (mainImage?.SceneObject.RectTransform is { } image)
        {
            // Enlarges the picture from the template's 280 units, since the faction's icon fills
            // the popup here.
            image.SizeDelta = new Vector2(529, 529);
            var at = image.LocalPosition;
            image.LocalPosition = new Vector3(at.X, 155, at.Z);
        }
        Picture("icon_global_faction_" + _faction, UI.SpriteCategory.Icon);
    }

    private void SetFaction()
    {
        Hide(title2);
        Hide(perkContent);
        Hide(requestCount);
        Hide(topText);
        Hide(unitRarity);
        missionPackName?.SceneObject.SetActive(true);
        // Only early access uses the unit name, as a line about VIP access; the general opening
        // hides it.
        if (_type == UnlockType.FactionEarly && unitName != null)
        {
            Set(unitName, Text("vip_early_access"));
            Move(unitName, -20);
            unitName.fontMaxSize = 100;
            unitName.topColor = neutralMat;
        }
        else
            Hide(unitName);
        Set(title, Text("unlocked_faction"));
        // The mission pack label carries the faction's name in this layout, raised by 60 units and
        // allowed a far larger font.
        if (missionPackName != null)
        {
            Set(missionPackName, Text("empire_faction"));
            Move(missionPackName, 60);
            missionPackName.fontMaxSize = 170;
            missionPackName.topColor = neutralMat;
        }
        if (unitName != null)
            unitName.faceDilateValue = 0.67f;
        // The black faction's icon is fixed, so the faction property has no effect on this kind.
        Picture("icon_global_faction_black", UI.SpriteCategory.Icon);
    }

    /// <summary>
    /// Adds to the present position, with positive values going up. Calls add up: moving by 30
    /// twice ends 60 higher.
    /// </summary>
    private static void Move(Component c, float dy)
    {
        var at = c.SceneObject.Transform.LocalPosition;
        c.SceneObject.Transform.LocalPosition = new Vector3(at.X, at.Y + dy, at.Z);
    }

    private void Set2V2() => SetMode("unlocked_2v2", "icon_2v2");

    private void Set3V3() => SetMode("unlocked_3v3", "icon_3v3");

    /// <summary>
    /// Both team modes differ only in their text key and icon. The unit name label carries the
    /// message, and the mission pack label needs no hiding while it is still in the template's
    /// hidden state.
    /// </summary>
    private void SetMode(string key, string icon)
    {
        Hide(perkContent);
        Hide(requestCount);
        Hide(topText);
        Hide(title2);
        Hide(mainText);
        Hide(unitRarity);
        Set(title, Text("congratulations").ToUpperInvariant());
        if (unitName != null)
        {
            Set(unitName, Text(key));
            unitName.fontMaxSize = 160;
            unitName.faceDilateValue = 0.67f;
            unitName.topColor = neutralMat;
        }
        Picture(icon, UI.SpriteCategory.Icon);
    }

    private void SetEmojis()
    {
        Hide(title2);
        Hide(unitRarity);
        Hide(mainText);
        Hide(perkContent);
        Hide(requestCount);
        Hide(missionPackName);
        Hide(topText);
        Set(title, Text("emojis_purchased").ToUpperInvariant());
        if (unitName != null)
        {
            Set(unitName, Format("faction_emojis", Text(_faction + "_faction_name")));
            Move(unitName, 30);
        }
        // The image names have a capital letter: "blue" becomes "Blue" and gives
        // img_Shop_Emotes_Blue_Button. The empty check protects the index [0], which would throw
        // on an empty string.
        var name = string.IsNullOrEmpty(_faction) ? "" : char.ToUpperInvariant(_faction[0]) + _faction[1..];
        Picture("img_Shop_Emotes_" + name + "_Button", UI.SpriteCategory.Image);
        // The name went up by 30 and the picture goes down by 30, so the two end 60 units closer
        // together.
        if (mainImage != null)
            Move(mainImage, -30);
    }

    /// <summary>
    /// A rarity other than these three changes no glow, so the template's inactive state stays.
    /// </summary>
    private void SetRarityFX(CardData.Rarity rarity)
    {
        switch (rarity)
        {
            case CardData.Rarity.Legendary:
                Fx(false, false, true);
                break;
            case CardData.Rarity.Epic:
                Fx(false, true, false);
                break;
            case CardData.Rarity.Rare:
                Fx(true, false, false);
                break;
        }
    }

    /// <summary>
    /// Sets all three glows at once, so lighting one also puts out whichever was lit before.
    /// </summary>
    private void Fx(bool rare, bool epic, bool legendary)
    {
        rareFx?.SetActive(rare);
        epicFx?.SetActive(epic);
        legendaryFx?.SetActive(legendary);
    }
}
