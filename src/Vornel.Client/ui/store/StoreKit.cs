using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Store;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>What the store's screens share: the price looks, the price texts and a few template blocks.</summary>
public static class StoreKit
{
    public const string GEMS_ICON = "<sprite=29>";
    public const string GOLD_ICON = "<sprite=59>";
    public const string TIME_ICON = "<sprite name=Time>";
    public const string FOLDER = "UI/Prefabs/Hub/Store/";

    private static FontMaterial? _canBuy, _cannotBuy, _gemCanBuy, _canBuyLow, _cannotBuyLow, _gemCanBuyLow;

    /// <summary>The price looks: affordable gold, unaffordable, affordable gems (high quality, then low).</summary>
    public static FontMaterial CanBuy => _canBuy ??= Look("Store CanBuy", Color.White, 0.3f);
    public static FontMaterial CannotBuy => _cannotBuy ??= Look("Store CannotBuy", new Color(1f, 0.32f, 0.28f), 0.3f);
    public static FontMaterial GemCanBuy => _gemCanBuy ??= Look("Store GemCanBuy", new Color(0.55f, 0.9f, 1f), 0.3f);
    public static FontMaterial CanBuyLow => _canBuyLow ??= Look("Store CanBuy Low", Color.White, 0);
    public static FontMaterial CannotBuyLow => _cannotBuyLow ??= Look("Store CannotBuy Low", new Color(1f, 0.32f, 0.28f), 0);
    public static FontMaterial GemCanBuyLow => _gemCanBuyLow ??= Look("Store GemCanBuy Low", new Color(0.55f, 0.9f, 1f), 0);

    private static FontMaterial Look(string name, Color face, float outline)
    {
        var m = FontMaterial.Create(name);
        m.FaceColor = face;
        m.OutlineWidth = outline;
        m.OutlineColor = Color.Black;
        return m;
    }

    /// <summary>The price text: the currency's icon and the amount with "," between thousands.</summary>
    public static string Price(long amount, bool gems) => (gems ? GEMS_ICON : GOLD_ICON) + Utils.FormatNumber(amount, ',');

    /// <summary>Sets the label's top material and its quality looks.</summary>
    public static void Looks(ScreenContext.IEffects effects, LayeredTextControl? label, FontMaterial high, FontMaterial low)
    {
        if (label == null)
            return;
        label.highQualityMat = high;
        label.lowQualityMat = low;
        label.topMaterial = (effects.Quality?.QualityPref ?? 1) == QualityManager.LOW_QUALITY ? low : high;
    }

    /// <summary>The looks of a gold or gem price the player can or cannot pay.</summary>
    public static void PriceLooks(ScreenContext.IEffects effects, LayeredTextControl? label, bool gems, bool canPay)
    {
        if (canPay)
            Looks(effects, label, gems ? GemCanBuy : CanBuy, gems ? GemCanBuyLow : CanBuyLow);
        else
            Looks(effects, label, CannotBuy, CannotBuyLow);
    }

    public static string Text(ScreenContext.ITexts texts, string key, string? fallback = null) =>
        fallback == null ? texts.Text(key) : texts.Text(key, fallback);

    public static string Format(ScreenContext.ITexts texts, string key, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, Text(texts, key), args);

    /// <summary>"x" and the amount, a "," before its last three digits when it has more than three.</summary>
    public static string Count(string amount) =>
        "x" + (amount.Length > 3 ? amount[..^3] + "," + amount[^3..] : amount);

    /// <summary>Outside text shown as plain text in a rich label: a "&lt;" of it cannot open a tag.</summary>
    public static string Escaped(string text) => text.Replace("<", "<noparse><</noparse>", StringComparison.Ordinal);

    public static void Show(SceneObject? obj, bool on) => obj?.SetActive(on);

    public static void Show(Component? c, bool on) => c?.SceneObject.SetActive(on);

    /// <summary>Writes the label only when the text differs, so that a steady frame allocates nothing.</summary>
    public static void Set(LayeredTextControl? label, string text)
    {
        if (label != null && label.text != text)
            label.text = text;
    }

    /// <summary>A store cell's card: a rounded panel that catches presses with a button on it.</summary>
    public static (SceneObject cell, ButtonController button) Cell(SceneObject root, Vector2 size, Color color)
    {
        root.RectTransform!.SizeDelta = size;
        var body = UiKit.Fill(root.Transform, "Body");
        var image = UiKit.Rounded(body, color);
        body.AddComponent<Engine.UI.Button>();
        var button = body.AddComponent<ButtonController>();
        button.mainImage = image;
        return (body, button);
    }

    /// <summary>A picture that keeps its aspect, placed in its parent.</summary>
    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiKit.Flat(UiKit.Centered(parent, name, anchor, position, size), Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A one-line rich text label (for prices and icons).</summary>
    public static LayeredTextControl Line(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiKit.Layered(UiKit.Centered(parent, name, anchor, position, size), "", fontSize, color, alignment);
        label.enableRichText = true;
        return label;
    }

    /// <summary>A popup window: the dark veil is the layer's, this is the panel with a title and a close button.</summary>
    public static (LayeredTextControl title, ButtonController close) Window(SceneObject root, Vector2 size, Color color)
    {
        root.RectTransform!.SizeDelta = size;
        root.RectTransform.AnchoredPosition = new Vector2(0, -HubControl.OVERLAY_HEIGHT / 2);
        UiKit.Panel(root, color).RaycastTarget = true;
        var title = Line(root.Transform, "Title", UiKit.Top, new Vector2(0, -36), new Vector2(size.X - 140, 52), 32, Palette.Gold);
        var close = UiKit.CloseButton(root.Transform);
        return (title, close);
    }
}
