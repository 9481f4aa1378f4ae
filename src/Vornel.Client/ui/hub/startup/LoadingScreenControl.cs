using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The full-screen picture of scene changes: the UI fade shows it while the screen is dark, and the offline play
/// state while a battle loads. It carries the logo, one random gameplay tip and a background that differs for VIP
/// players. It takes no data object.
/// </summary>
public class LoadingScreenControl : ObjectControl
{
    public const string TemplatePath = UITemplates.LOADING_SCREEN;

    /// <summary>The number of gameplay tips ("loading_tip_01" to "loading_tip_17").</summary>
    public const int tipCount = 17;

    public Image? logo;
    public LayeredTextControl? loadingText;
    public CanvasGroup? canvasGroup;
    public SetCanvasBounds? canvasBounds;
    public Image? background;
    public Material? normalBg;
    public Material? vipBg;
    public SetBackgroundTransparency? backgroundTransparency;

    private StateAnimator? _animator;

    public StateAnimator? animator => _animator;

    protected override void Initialize()
    {
        base.Initialize();
        _animator = GetComponent<StateAnimator>();
        if (canvasBounds != null)
            canvasBounds.Enabled = false;
        if (context.Player.User is { } user)
            bindings.Observe(user.vip, OnVipChanged);
        ApplyBackground();
        RandomHint();
        HubArt.LoadInto(logo, context.Device.Regional ? LoginControl.CHINA_LOGO : LoginControl.LOGO, null);
    }

    protected override void OnUpdateUI() => throw new NotImplementedException("The loading screen takes no data.");

    public void OnVipChanged(bool oldValue, bool newValue) => ApplyBackground();

    private void ApplyBackground()
    {
        if (background == null)
            return;
        var user = context.Player.User;
        var vip = user != null && !string.IsNullOrEmpty(user.id) && user.vip.Value;
        var material = vip ? vipBg : normalBg;
        if (material != null)
            background.Material = material;
    }

    /// <summary>Shows a tip other than the last one shown, "loading_tip_{0:00}".</summary>
    public void RandomHint()
    {
        int n;
        do
            n = Utils.Random.Next(1, tipCount + 1);
        // A loading screen made again (new window layers) still shows a tip other than the last of the session.
        while (n == context.Session.Memory.LastTip);
        context.Session.Memory.LastTip = n;
        if (loadingText != null)
        {
            var key = "loading_tip_" + n.ToString("00", CultureInfo.InvariantCulture);
            loadingText.text = context.Texts.Text(key);
        }
    }

    // ---- template

    /// <summary>The full screen: a background that follows the fade, the logo, a busy bar and the tip.</summary>
    [UiTemplate(UITemplates.LOADING_SCREEN, typeof(UIGlobalReferences), nameof(UIGlobalReferences.loadingScreenControl))]
    public static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var backgroundImage = UiKit.Flat(UiKit.Fill(root.Transform, "Background"), Palette.Loading);
        var normal = new Material(BuiltInShaders.UiTransparency, "LoadingBackground");
        var vip = new Material(BuiltInShaders.UiTransparency, "LoadingBackgroundVip") { Color = new Color(1f, 0.86f, 0.62f) };
        backgroundImage.Material = normal;
        var backgroundFade = backgroundImage.SceneObject.AddComponent<SetBackgroundTransparency>();
        var content = UiKit.Fill(root.Transform, "Content");
        var group = content.AddComponent<CanvasGroup>();
        backgroundFade.cGroup = group;
        var safe = UiKit.Fill(content.Transform, "SafeArea");
        var bounds = safe.AddComponent<SetCanvasBounds>();
        bounds.panel = safe.RectTransform;
        bounds.Enabled = false;
        var title = UiKit.Centered(safe.Transform, "Title", UiKit.Center, new Vector2(0, 60), new Vector2(800, 110));
        UiKit.Layered(title, UI.TITLE.ToUpperInvariant(), 86, Palette.Gold);
        var logoImage = UiKit.Icon(UiKit.Centered(safe.Transform, "Logo", UiKit.Center, new Vector2(0, 60), new Vector2(520, 150)),
            HubArt.Disc);
        logoImage.Enabled = false;
        var bar = UiKit.Centered(safe.Transform, "Busy", UiKit.Center, new Vector2(0, -40), new Vector2(420, 12));
        UiKit.Panel(bar, new Color(1, 1, 1, 0.14f));
        var fill = UiKit.At(bar.Transform, "Fill", Vector2.Zero, Vector2.Zero, new Vector2(260, 12), Vector2.Zero);
        UiKit.Panel(fill, Palette.Gold);
        var tip = UiKit.Centered(safe.Transform, "Tip", UiKit.Bottom, new Vector2(0, 110), new Vector2(1000, 80));
        var tipText = UiKit.Layered(tip, "", 26, Palette.DimText);
        foreach (var layer in tipText.textLayers)
            layer.WordWrap = true;
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = AnimationAssets.LoadGraph(UITemplates.LOADING_GRAPH);
        animator.Clock = AnimatorClock.Unscaled;
        var screen = root.AddComponent<LoadingScreenControl>();
        screen.canvasGroup = group;
        screen.canvasBounds = bounds;
        screen.backgroundTransparency = backgroundFade;
        screen.background = backgroundImage;
        screen.normalBg = normal;
        screen.vipBg = vip;
        screen.logo = logoImage;
        screen.loadingText = tipText;
    }
}
