/*
 * Builds the store tab's object tree in code and registers it under TemplatePath. Build adds the
 * control to the root, creates the content area and the three VIP banners, and then fills the
 * control's fields with them and with the templates of the four sections.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The store tab's template: the section area filling the tab, and over it a slim band for the VIP banners.
public partial class HubStoreControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubStoreControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(HubStoreControl);
        UiKit.Fill(root.RectTransform!);
        var store = root.AddComponent<HubStoreControl>();
        UITemplates.AddTransition(root, popup: false);
        // Created before the banners so that they lie over it.
        var content = UiKit.Fill(root.Transform, "Content");
        store.content = content.RectTransform;
        // The box lesson finds the store by this name and opens its boxes itself.
        TutorialUIObject.Register(content, "PacksButton");
        // Each Banner call gives two results: the returned band goes to the animator field and its
        // label to the matching text field.
        store.vipGoldAnimator = Banner(root.Transform, "VipGoldBanner", Palette.Gold, out store.goldBonusText);
        store.vipGoldPreviewAnimator = Banner(root.Transform, "VipGoldPreview", Palette.Shade(Palette.Gold, 0.7f), out store.vipGoldPreviewText);
        store.vipTibblePreviewAnimator = Banner(root.Transform, "VipTibblePreview", Palette.Shade(Palette.Gold, 0.7f), out store.vipTibblePreviewText);
        // The four section templates must already be obtainable from Templates, as the lookups
        // assume a result.
        store.featuresTemplate = Control.TemplateOf<HubStoreFeaturesControl>(Templates.Find(HubStoreFeaturesControl.TemplatePath)!);
        store.packsTemplate = Control.TemplateOf<HubStorePacksControl>(Templates.Find(HubStorePacksControl.TemplatePath)!);
        store.tibblesTemplate = Control.TemplateOf<HubStoreTibblesControl>(Templates.Find(HubStoreTibblesControl.TemplatePath)!);
        store.currenciesTemplate = Control.TemplateOf<HubStoreCurrenciesControl>(Templates.Find(HubStoreCurrenciesControl.TemplatePath)!);
    }

    private static SceneObject Banner(Transform parent, string name, Color color, out LayeredTextControl text)
    {
        var band = UiKit.Centered(parent, name, UiKit.Top, new Vector2(0, -20), new Vector2(620, 34));
        UiKit.Panel(band, color.WithAlpha(0.9f));
        text = UiKit.Layered(UiKit.Fill(band.Transform, "Text"), "", 20, Palette.DarkText);
        // Bands start hidden, so a banner appears only once something activates it.
        band.SetActive(false);
        return band;
    }
}
