/*
 * Tells the player when the black faction opens, with one button that closes the popup and one
 * that goes on to the VIP offer. ShowPopup opens it through the screen context, Initialize then
 * wires the buttons and writes the two texts, and Shutdown clears the bindings. Build creates the
 * objects behind the fields and so has to run before Initialize, which skips a field that is still
 * null.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>Explains when the black faction unlocks and offers the VIP offer, which opens its early access.</summary>
public class UnlockEmpirePopupControl : Control
{
    public const string TemplatePath = CardTemplates.FOLDER + "UnlockEmpirePopupControl.prefab";

    public LayeredTextControl? descriptionText, vipText;
    public TweenerButtonController? okButton, vipButton;

    private string Text(string key) => context.Texts.Text(key);

    /// <summary>
    /// Uses the root context when none is given. The result can be null, so a caller has to check
    /// it before use.
    /// </summary>
    public static UnlockEmpirePopupControl? ShowPopup(ScreenContext? context = null) =>
        (context ?? ScreenContext.Root).Open<UnlockEmpirePopupControl>(WindowsManager.MenuLayer.Popup, true, true);

    protected override void Initialize()
    {
        base.Initialize();
        if (okButton != null)
            bindings.Add(() => okButton.onClick += OnOk, () => okButton.onClick -= OnOk);
        if (vipButton != null)
            bindings.Add(() => vipButton.onClick += OnVip, () => vipButton.onClick -= OnVip);
        if (descriptionText != null)
            descriptionText.text = Text("black_faction_unlocks");
        // The sprite tag goes into the text's {0} placeholder. A translation without the
        // placeholder loses the icon, and one with a stray brace throws a FormatException.
        if (vipText != null)
            vipText.text = string.Format(CultureInfo.InvariantCulture, Text("become_vip_black_access"), "<size=84><sprite=58></size>");
    }

    protected override void Shutdown()
    {
        bindings.Clear();
        base.Shutdown();
    }

    public void OnOk() => context.Screens.RemoveWindow(WindowsManager.MenuLayer.Popup);

    /// <summary>Closes, then opens the store's VIP offer; its purchase is the store's.</summary>
    public void OnVip()
    {
        // Closing comes first because RemoveWindow is told only the layer, not the window. The
        // offer opens on that same layer, so in the other order the call could take the offer
        // away.
        OnOk();
        context.Open<StoreFeaturedVipControl>(WindowsManager.MenuLayer.Popup, true, true);
    }

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.unlockEmpirePopupControl))]
    private static void Build(SceneObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(560, 380);
        var p = root.AddComponent<UnlockEmpirePopupControl>();
        UITemplates.AddTransition(root, popup: true);
        UiKit.Panel(UiKit.Fill(root.Transform, "Background"), Palette.Panel).RaycastTarget = true;
        UiKit.Icon(UiKit.Centered(root.Transform, "Faction", UiKit.Top, new Vector2(0, -80), new Vector2(110, 110)), HubArt.FactionEmblem("black"));
        p.descriptionText = CardTemplates.Label(root.Transform, "Description", UiKit.Top, new Vector2(0, -150), new Vector2(500, 70), 24, Color.White);
        // Lets a long translation break into lines within the 500 units of width.
        p.descriptionText.enableWordWrapping = true;
        p.vipText = CardTemplates.Label(root.Transform, "VipText", UiKit.Top, new Vector2(0, -222), new Vector2(500, 40), 22, Palette.Gold);
        // The two buttons sit 130 units either side of the middle and are 200 wide, which leaves a
        // gap of 60 between them.
        var ok = UiKit.Centered(root.Transform, "Ok", UiKit.Bottom, new Vector2(-130, 56), new Vector2(200, 64));
        var (okButton, okLabel) = DetailCardControl.Tweener(ok.Transform, "OkButton", Palette.WidgetButton, 26);
        // Both button labels are fixed strings, not looked up by key like the texts above.
        okLabel.text = "OK";
        p.okButton = okButton;
        var vip = UiKit.Centered(root.Transform, "Vip", UiKit.Bottom, new Vector2(130, 56), new Vector2(200, 64));
        var (vipButton, vipLabel) = DetailCardControl.Tweener(vip.Transform, "VipButton", Palette.Gold, 26);
        vipLabel.text = "VIP";
        p.vipButton = vipButton;
    }
}
