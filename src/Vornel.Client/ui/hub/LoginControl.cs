/*
 * Drives the start-up screen's widgets from the context's connection, device and texts, and turns
 * presses into events. Initialize wires the buttons, makes the template toggles and picks the
 * pictures, but only when the connection has a login HUD; Shutdown takes the wiring off again.
 * Typed names pass through OnTextChange, which leaves the cleaned name in _cleanedId for
 * OnConnectClick to send. The address is held only in ipInputField: templates, SetPrefToggle and
 * UpdateServerURL write it there, and the sign-in and auto events read it back when raised.
 */
using System.Text.RegularExpressions;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The screen of the start-up: logo, two faction pictures, the version, the loading bar and an error panel; in
/// developer mode or a debug build also the developer login (a name, server templates and an address, shortcuts).
/// It decides nothing: it shows what the loading state tells it and raises events the identification step handles.
/// </summary>
public partial class LoginControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Login/LoginControl.prefab";
    public const string LOGO = "UI/Images/Embedded/img_login_title01.png";
    public const string CHINA_LOGO = "UI/Images/Embedded/img_china_logo.png";

    /// <summary>
    /// SetFactionPicture picks from this by position, so the order must stay blue, red, black.
    /// </summary>
    public static readonly string[] FACTION_IMAGES =
    {
        "UI/Images/Embedded/img_connectionscreen_blue.png",
        "UI/Images/Embedded/img_connectionscreen_red.png",
        "UI/Images/Embedded/img_connectionscreen_black.png",
    };

    /// <summary>The folder of downloaded bundles under the cache folder.</summary>
    private const string DOWNLOADED_BUNDLES = "Bundles";

    /// <summary>
    /// Matches one character a name may not hold. In .NET \w covers Unicode letters and digits, so
    /// accented letters stay, while spaces, dashes and other punctuation go.
    /// </summary>
    private static readonly Regex _notNameCharacter = new(@"[^\w\._]", RegexOptions.CultureInvariant);

    /// <summary>A server the developer login offers: its label and its address.</summary>
    public struct TemplateSetting
    {
        public string name;
        public string ip;
        /// <summary>
        /// Null until MakeTemplateToggles fills it in; the loops over the templates skip an entry
        /// without one.
        /// </summary>
        public ButtonToggleController? toggle;
    }

    public Image? logo;
    public TextInput? input;
    public TweenerButtonController? connectButton;
    public LayeredTextControl? connectText;
    public ButtonToggleController? connectOptionsToggle;
    public ButtonController? enableDevButton1;
    public ButtonController? enableDevButton2;
    public ButtonController? tutorialButton;
    public ButtonController? offlineButton;
    public ButtonController? autoButton;
    public TextLabel? version;
    public SceneObject? popUp;
    public ButtonController? exitPopUpButton;
    public LayeredTextControl? errorPopUpTitle;
    public LayeredTextControl? errorPopUpMessage;
    public LayeredTextControl? errorPopUpButtonText;
    /// <summary>
    /// Waits for one closing of the error panel: EnableErrorPopUp overwrites it and ExitPopUp
    /// clears it.
    /// </summary>
    public Action? onExitPopUp;
    public TemplateSetting[] templateSettings = Array.Empty<TemplateSetting>();
    public ButtonsToggleController? togglesController;
    public ButtonToggleController? toggleTemplateDefault;
    public RectTransform? devOptionsContent;
    public SceneObject? developerPanel;
    public SceneObject? namePanel;
    public ButtonController? resetCookiesButton;
    public ButtonController? resetDevMode;
    public TextLabel? resetCookiesText;
    public TextInput? ipInputField;
    public LoadingBar? loadingBar;
    public Image? faction1Img;
    public Image? faction2Img;

    /// <summary>
    /// Carries the cleaned name, never empty, then the address field's text, which is passed on as
    /// typed.
    /// </summary>
    public event Action<string, string>? onSignIn;
    public event Action? onTutorial;
    public event Action? onOffline;
    public event Action<string>? onAutoAuth;

    private readonly DeveloperSwitch _devSwitch = new();
    /// <summary>
    /// The result of the last OnTextChange; empty until a text has been cleaned or when nothing of
    /// it was left.
    /// </summary>
    private string _cleanedId = "";
    /// <summary>
    /// Whether Initialize shows and Shutdown hides the HUD's object. Both read it when they run, so
    /// SetIsInLoginHUD(false) must come before Initialize to keep the HUD from being switched on.
    /// </summary>
    private bool _isInLoginHud = true;
    /// <summary>
    /// True while the listeners are attached, so that Wire neither adds them twice nor removes what
    /// was not added.
    /// </summary>
    private bool _wired;
    /// <summary>
    /// Never goes back to false, not even in Shutdown: the copied toggles stay in the group, and a
    /// second Initialize must not add them again.
    /// </summary>
    private bool _templatesMade;

    /// <summary>Progress through the hidden tap sequence.</summary>
    public int _enableDevCombination => _devSwitch.progress;

    public string cleanedId => _cleanedId;

    public bool isInLoginHud => _isInLoginHud;

    public bool IsErrorPopUpActive => popUp is { ActiveSelf: true };

    public void SetIsInLoginHUD(bool value = true) => _isInLoginHud = value;

    protected override void Initialize()
    {
        base.Initialize();
        // The error panel also closes when the screen is a window of its own, not in the start-up window.
        exitPopUpButton?.onClick.AddListener(ExitPopUp);
        // Without a login HUD nothing below runs: the exit button is the only one wired, and
        // texts, pictures and visibility stay as the template made them.
        if (context.Connection.LoginHud is not { } hud)
            return;
        if (_isInLoginHud)
            hud.SceneObject.SetActive(true);
        loadingBar?.Hide();
        // Comes before the texts and toggles are set, so the listeners are already attached while
        // the fields below are filled.
        Wire(true);
        if (offlineButton != null)
            offlineButton.interactable = context.Connection.HasLastUser;
        MakeTemplateToggles();
        UpdateServerURL();
        developerPanel?.SetActive(false);
        SetUserPasswordActive(false);
        ApplyModeVisibility();
        // Developer mode shows the device's own version. Otherwise it is the build number with a
        // "v" in front, and "vNone" while the connection has no properties or they hold no number.
        if (version != null)
            version.Text = context.Device.DevMode ? context.Device.Version : "v" + (context.Connection.Properties?.buildNumber ?? "None");
        GetFactionSprites();
        HubArt.LoadInto(logo, context.Device.Regional ? CHINA_LOGO : LOGO, null);
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        exitPopUpButton?.onClick.RemoveListener(ExitPopUp);
        // Does nothing when Initialize left early for want of a HUD, as _wired is then still
        // false.
        Wire(false);
        if (_isInLoginHud)
            context.Connection.LoginHud?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Attaches or detaches the whole set of listeners. The two halves mirror each other: a
    /// listener added in the first needs its removal in the second, or it would be called twice
    /// after the screen is initialized again.
    /// </summary>
    private void Wire(bool on)
    {
        if (on == _wired)
            return;
        _wired = on;
        if (on)
        {
            if (connectButton != null)
                connectButton.onClick += OnConnectClick;
            tutorialButton?.onClick.AddListener(OnTutorialClick);
            offlineButton?.onClick.AddListener(OnOfflineClick);
            autoButton?.onClick.AddListener(OnAutoClick);
            input?.OnValueChanged.AddListener(OnTextChange);
            if (connectOptionsToggle != null)
                connectOptionsToggle.onToggle += OnConnectOptions;
            enableDevButton1?.onClick.AddListener(OnEnableDevButtonClick1);
            enableDevButton2?.onClick.AddListener(OnEnableDevButtonClick2);
            resetCookiesButton?.onClick.AddListener(ClearCache);
            resetDevMode?.onClick.AddListener(ResetDevMode);
            return;
        }
        if (connectButton != null)
            connectButton.onClick -= OnConnectClick;
        tutorialButton?.onClick.RemoveListener(OnTutorialClick);
        offlineButton?.onClick.RemoveListener(OnOfflineClick);
        autoButton?.onClick.RemoveListener(OnAutoClick);
        input?.OnValueChanged.RemoveListener(OnTextChange);
        if (connectOptionsToggle != null)
            connectOptionsToggle.onToggle -= OnConnectOptions;
        enableDevButton1?.onClick.RemoveListener(OnEnableDevButtonClick1);
        enableDevButton2?.onClick.RemoveListener(OnEnableDevButtonClick2);
        resetCookiesButton?.onClick.RemoveListener(ClearCache);
        resetDevMode?.onClick.RemoveListener(ResetDevMode);
    }

    // The first template uses the group's model toggle; every further one gets a copy of it.
    private void MakeTemplateToggles()
    {
        // Leaves before the flag is set when the group or its model is missing, so a later
        // Initialize can still make the toggles.
        if (_templatesMade || togglesController == null || toggleTemplateDefault == null)
            return;
        _templatesMade = true;
        for (var i = 0; i < templateSettings.Length; i++)
        {
            var toggle = toggleTemplateDefault;
            if (i > 0)
            {
                toggle = togglesController.AddToggle();
                if (devOptionsContent != null)
                    toggle.Transform.SetParent(devOptionsContent, keepWorldPose: false);
                toggle.SceneObject.Name = templateSettings[i].name;
            }
            else if (Array.IndexOf(togglesController.toggles, toggle) < 0)
            {
                // The model may already belong to the group; it is added only when it is not found
                // there, which keeps it from being listed twice.
                togglesController.AddToggle(toggle);
            }
            toggle.text = templateSettings[i].name;
            // TemplateSetting is a struct, so the toggle is written through the array's index; set
            // on a local copy it would be lost, and OnToggleChange would find no match.
            templateSettings[i].toggle = toggle;
        }
        // Reached once in the life of the control because of _templatesMade, so OnToggleChange is
        // subscribed a single time.
        togglesController.OnChange += OnToggleChange;
    }

    /// <summary>
    /// Runs at start and again when the hidden taps switch developer mode on. The tutorial button
    /// needs a debug build as well as developer mode; the other two need the mode alone.
    /// </summary>
    private void ApplyModeVisibility()
    {
        var dev = context.Device.DevMode;
        connectOptionsToggle?.SceneObject.SetActive(dev);
        offlineButton?.SceneObject.SetActive(dev);
        tutorialButton?.SceneObject.SetActive(dev && context.Device.DebugBuild);
    }

    // ---- what the loading state and the identification step call

    /// <summary>Stores the action, writes the three texts and shows the panel.</summary>
    public void EnableErrorPopUp(string? title, string? message, string? buttonText, Action? onExit = null)
    {
        // Replaces the action of an earlier error that has not been closed yet; that earlier
        // action is then not run.
        onExitPopUp = onExit;
        if (errorPopUpTitle != null)
            errorPopUpTitle.text = title ?? "";
        if (errorPopUpMessage != null)
            errorPopUpMessage.text = message ?? "";
        if (errorPopUpButtonText != null)
            errorPopUpButtonText.text = buttonText ?? "";
        popUp?.SetActive(true);
    }

    /// <summary>Hides the panel, then runs the stored action once.</summary>
    public void ExitPopUp()
    {
        popUp?.SetActive(false);
        var action = onExitPopUp;
        // Cleared before the call, so an action that opens another error panel keeps the new
        // action it stores, and a second press finds nothing to run.
        onExitPopUp = null;
        action?.Invoke();
    }

    public void UpdateServerURL()
    {
        if (ipInputField != null)
            ipInputField.Text = context.Connection.ServerUrl;
    }

    /// <summary>
    /// The texts are written only when the panel is switched on; switching it off leaves them, and
    /// the name field, as they are.
    /// </summary>
    public void SetUserPasswordActive(bool active = true)
    {
        if (active)
        {
            if (connectText != null)
                connectText.text = context.Texts.Text("connect", "Connect");
            if (input != null)
                input.Text = context.Texts.Text("username_prompt", "");
        }
        namePanel?.SetActive(active);
    }

    /// <summary>With no target stack known, selects every template of the address and shows the address.</summary>
    public void SetPrefToggle(string? serverAddress)
    {
        // A known target stack takes precedence over a stored address, so neither toggles nor
        // field are touched.
        if (!string.IsNullOrEmpty(context.Connection.TargetStack))
            return;
        foreach (var setting in templateSettings)
            if (setting.ip == serverAddress && setting.toggle != null)
                togglesController?.OnToggle(setting.toggle);
        // Written after the toggles, so the field ends with this address even when no template has
        // it. Null clears the field.
        if (ipInputField != null)
            ipInputField.Text = serverAddress ?? "";
    }

    /// <summary>
    /// The index is not used: the group's selected toggle is compared by reference with each
    /// template's, and the match puts its address into the field. With no match the field keeps its
    /// text.
    /// </summary>
    public void OnToggleChange(int index)
    {
        var selected = togglesController?.selected;
        foreach (var setting in templateSettings)
            if (setting.toggle != null && ReferenceEquals(setting.toggle, selected) && ipInputField != null)
                ipInputField.Text = setting.ip;
    }

    // ---- the developer login

    /// <summary>Trims the name and drops every character but word characters, '.' and '_'.</summary>
    public static string CleanName(string? text) => _notNameCharacter.Replace((text ?? "").Trim(), "");

    /// <summary>
    /// Cleans the text and writes it back only when it differs: " Bob-7! " becomes "Bob7". Cleaning
    /// a cleaned name changes nothing, so if the write raises the change event again, that second
    /// pass stops at the comparison.
    /// </summary>
    public void OnTextChange(string text)
    {
        _cleanedId = CleanName(text);
        if (input != null && input.Text != _cleanedId)
            input.Text = _cleanedId;
    }

    // The window layers' back key, which a sign-in under way holds.
    private void SetBackDisabled(bool disabled)
    {
        if (context.Screens.Windows is { } windows)
            windows.disableBack = disabled;
    }

    public void OnConnectClick()
    {
        // Cleans the field's present text again, so the sign-in does not depend on a change event
        // having come first.
        OnTextChange(input?.Text ?? "");
        // The back key is held only while a sign-in is under way; a name with nothing left starts none.
        if (string.IsNullOrEmpty(_cleanedId))
        {
            SetBackDisabled(false);
            return;
        }
        // Held before the event goes out, so a handler that ends the sign-in at once can release
        // the key without this line taking it back.
        SetBackDisabled(true);
        onSignIn?.Invoke(_cleanedId, ipInputField?.Text ?? "");
    }

    public void OnAutoClick() => onAutoAuth?.Invoke(ipInputField?.Text ?? "");

    public void OnOfflineClick() => onOffline?.Invoke();

    public void OnTutorialClick() => onTutorial?.Invoke();

    /// <summary>
    /// Reads the state from connectOptionsToggle, not from the argument, and counts a missing
    /// toggle as off.
    /// </summary>
    public void OnConnectOptions(ButtonToggleController toggle) =>
        developerPanel?.SetActive(connectOptionsToggle?.isToggled == true);

    /// <summary>Deletes the stored settings and the downloaded data and bundles; the address goes back.</summary>
    public void ClearCache()
    {
        // Drops an address that was typed or picked from a template but is not the connection's.
        if (ipInputField != null)
            ipInputField.Text = context.Connection.ServerUrl;
        StoredSettings.Current.DeleteAll();
        // Writes the emptied settings out, so the deletion does not stay in memory only.
        StoredSettings.Current.Save();
        var cache = context.Device.CachePath;
        // Prefers the folder the player's data names; "data" under the cache path is used while
        // there is no player data.
        DeleteFolder(context.Player.Data?.CacheFolder ?? Path.Combine(cache, "data"));
        DeleteFolder(Path.Combine(cache, DOWNLOADED_BUNDLES));
    }

    private static void DeleteFolder(string path)
    {
        // Directory.Delete throws on a missing folder, which is the normal case when nothing has
        // been downloaded yet.
        if (!Directory.Exists(path))
            return;
        Debug.Log("Delete {0}", path);
        // The true deletes files and subfolders too; without it a folder that is not empty would
        // throw.
        Directory.Delete(path, true);
    }

    public void ResetDevMode() => context.Device.SetDevMode(false);

    public void OnEnableDevButtonClick1() => OnDevTap(1);

    public void OnEnableDevButtonClick2() => OnDevTap(2);

    /// <summary>
    /// Both hidden buttons feed the same switch, which is told them apart by 1 and 2. Until Tap
    /// returns true a press changes nothing on the screen.
    /// </summary>
    private void OnDevTap(int button)
    {
        if (!_devSwitch.Tap(button, context.Connection.Properties))
            return;
        context.Device.SetDevMode(true);
        ApplyModeVisibility();
    }

    /// <summary>Two different factions at random, the blue art mirrored where it faces the other way.</summary>
    public void GetFactionSprites()
    {
        var factions = new List<string> { "blue", "red", "black" };
        var first = Utils.RandomPick(factions);
        // Taking the first pick out of the list is what makes the second one different.
        factions.Remove(first);
        var second = Utils.RandomPick(factions);
        // The blue art is turned the opposite way to the others, so the two tests are reversed.
        // Blue then red mirrors neither picture; red then blue mirrors both.
        SetFactionPicture(faction1Img, first, mirrored: first != "blue");
        SetFactionPicture(faction2Img, second, mirrored: second == "blue");
    }

    private static void SetFactionPicture(Image? image, string faction, bool mirrored)
    {
        if (image == null)
            return;
        var path = faction switch
        {
            "blue" => FACTION_IMAGES[0],
            "red" => FACTION_IMAGES[1],
            _ => FACTION_IMAGES[2],
        };
        var scale = image.Transform.LocalScale;
        // The sign is set from the absolute width rather than flipped, so calling this again
        // cannot turn a picture back: a width of -1.2 gives 1.2 unmirrored and -1.2 mirrored.
        image.Transform.LocalScale = new System.Numerics.Vector3(mirrored ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y, scale.Z);
        UI.GetSpriteAsync(path, image);
    }
}
