using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Alliance;
using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The full-screen window between asking for a match and the battle: who is in the match so far, the kind of
/// match, two faction pictures, the map and a state line with a cancel button. It is passive: the matchmaking and
/// resume states drive it, and the online play state keeps it while the battle loads.
/// </summary>
public partial class SearchingPopupControl : ObjectControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Popups/SearchingPopupControl.prefab";

    public static readonly string[] FACTION_ART =
    {
        "UI/Images/Embedded/img_connectionscreen_blue.png",
        "UI/Images/Embedded/img_connectionscreen_red.png",
        "UI/Images/Embedded/img_connectionscreen_black.png",
    };

    public HubMapControl? hubMapControl;
    public SceneObject? cancelContainer;
    public ButtonController? cancelButton;
    public LayeredTextControl? cancelButtonText;
    public LayeredTextControl? searchStateText;
    public SceneObject? copyLinkContainer;
    public ButtonController? copyLinkButton;
    public LayeredTextControl? typeText;
    public SceneObject? matchType;
    public VerticalLayout? contentLayoutGroup;
    public SceneObject? matchPlayerInfoRect;
    public RectTransform? teamUser;
    public RectTransform? teamOpponent;
    public SceneObject? factionsMatching;
    public SceneObject? vsImage;
    public RectTransform? friendlyRect;
    public SearchingPopupPlayerControl[] playerControls = Array.Empty<SearchingPopupPlayerControl>();
    public Image? faction1Img;
    public Image? faction2Img;
    public Image? searchIcon;
    public Image? arIcon;
    public Image? background;
    public Material? normalBg;
    public Material? vipBg;

    /// <summary>The content's top margin while the information block is hidden.</summary>
    public int topMarginWithoutInfo = 80;

    /// <summary>Raised when the player presses cancel.</summary>
    public event Action? onCancel;

    private AllianceFeedItem? _feedItem;
    private string? _challengeLinkUrl;
    private bool _started;

    // Made at its first frame, undone when it is destroyed.
    private readonly Bindings _shown = new();

    public MatchmakingInfo? MMInfo => data as MatchmakingInfo;

    public string? challengeLinkUrl => _challengeLinkUrl;

    /// <summary>Players of a mode; two for any mode but "2v2" and "3v3".</summary>
    public static int GetPlayerCount(string? mode) => mode switch
    {
        "1v1" => 2,
        "2v2" => 4,
        "3v3" => 6,
        _ => 2,
    };

    public override bool CanGoBack() => false;

    public void UpdateText(string? text)
    {
        if (searchStateText != null)
            searchStateText.text = text ?? "";
    }

    public void UpdateCancelButton(bool visible, bool enabled)
    {
        cancelContainer?.SetActive(visible);
        if (cancelButton != null)
            cancelButton.interactable = enabled;
    }

    public void ForceUpdatePlayer() => UpdatePlayer();

    public void ForceUpdatePlayers() => UpdatePlayers();

    public void ShowChallengeButton(string challengeLinkUrl)
    {
        _challengeLinkUrl = challengeLinkUrl;
        copyLinkContainer?.SetActive(true);
    }

    // The component's first frame, after the data has been set.
    protected override void Start()
    {
        base.Start();
        _started = true;
        arIcon?.SceneObject.SetActive(ARController.IsArPositionSet);
        var info = MMInfo;
        UpdateText(info?.isResume == true ? Text("resuming") : info?.isRevenge == true ? Text("revenge_waiting") : "");
        if (cancelButtonText != null)
            cancelButtonText.text = Text("cancel");
        if (context.Player.User is { } user)
            _shown.Observe(user.vip, ApplyBackground);
        _shown.Click(cancelButton, OnCancel);
        _shown.Click(copyLinkButton, OnCopyLink);
        if (hubMapControl != null)
        {
            hubMapControl.ManualInitialize();
            if (hubMapControl.mapButton != null)
                hubMapControl.mapButton.interactable = false;
        }
        copyLinkContainer?.SetActive(false);
        ApplyBackground();
    }

    protected override void OnDestroy()
    {
        if (_started)
        {
            _shown.Clear();
            hubMapControl?.ManualShutdown();
        }
        // The layer's input blocker never stays up behind a popup that is gone.
        if (context.Screens.Windows?.fullscreen?.foreground is { Enabled: true } blocker)
            blocker.Enabled = false;
        base.OnDestroy();
    }

    private void ApplyBackground()
    {
        var material = context.Player.User?.vip.Value == true ? vipBg : normalBg;
        if (background != null && material != null)
            background.Material = material;
    }

    public void OnCancel()
    {
        context.Flow.RevengeInitiated = false;
        Utils.Fire(onCancel);
    }

    /// <summary>
    /// The copy button, which nothing shows. The engine cannot write the system clipboard, so it says so rather
    /// than confirm a copy that did not happen.
    /// </summary>
    public void OnCopyLink() => Debug.Warning("The challenge link cannot be copied: no clipboard to write to");

    private string Text(string key) => context.Texts.Text(key);
}
