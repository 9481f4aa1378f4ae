using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;
using Vornel.Engine.Time;

namespace Vornel.Client.Devtools;

using Vornel.Client.App;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The developer's one-line information bar on the Debug HUD layer. Shown in developer mode when the build's
/// switches allow it and a mode is chosen (stored under "debugBarMode"); after an exception it stays red and in
/// Normal mode. The text is rendered every 30th frame; between renders a frame does nothing but compare.
/// </summary>
public class DebugInfoControl : Control
{
    public const string TemplatePath = "UI/Prefabs/Debug/DebugInfoControl.prefab";
    public const string modeSaveName = "debugBarMode";

    /// <summary>The text is rendered on frames that are a multiple of this.</summary>
    public const int RENDER_FRAMES = 30;

    /// <summary>The width of the bar in Tiny mode.</summary>
    public const float TINY_WIDTH = 170;

    public const float HEIGHT = 24;

    public static readonly Color NormalBackground = new(0.04f, 0.05f, 0.07f, 0.7f);
    public static readonly Color ExceptionBackground = new(1f, 0f, 0f, 0.5f);

    public TextLabel? infoTxt;
    public Image? image;

    private DebugInfo.DebugBarMode _currentMode = DebugInfo.DebugBarMode.None;
    private DebugInfo.DebugBarMode _lastMode = DebugInfo.DebugBarMode.Normal;
    private Vector2 _defaultRectSizeDelta;

    public DebugInfo.DebugBarMode CurrentMode => _currentMode;

    /// <summary>Whether the bar shows now (its background and text are on together).</summary>
    public bool IsShown => image?.Enabled ?? infoTxt?.Enabled ?? false;

    protected override void Initialize()
    {
        base.Initialize();
        DebugInfo.Attach();
        _defaultRectSizeDelta = rectTransform.SizeDelta;
        image = GetComponent<Image>();
        if (StoredSettings.Current.HasKey(modeSaveName))
            _currentMode = (DebugInfo.DebugBarMode)StoredSettings.Current.GetInt(modeSaveName, 0);
        Update();
    }

    protected override void Update() => FrameUpdate();

    /// <summary>One frame of the bar: visibility, the text every 30th frame, a waiting change of width.</summary>
    internal void FrameUpdate()
    {
        if (Game.DebugSwitches is { } switches)
        {
            var visible = Game.IsDevMode && switches.showFPS && _currentMode != DebugInfo.DebugBarMode.None;
            if (Game.IsDevMode && DebugInfo.ExceptionCounter > 0)
            {
                _currentMode = DebugInfo.DebugBarMode.Normal;
                if (image != null)
                    image.Color = ExceptionBackground;
                visible = true;
            }
            Show(visible);
        }
        if (infoTxt != null && EngineTime.FrameCount % RENDER_FRAMES == 0)
        {
            DebugInfo.Render(_currentMode);
            infoTxt.SetText(DebugInfo.Output);
        }
        if (_currentMode != _lastMode && rectTransform.Rect.Width != 0)
        {
            var size = rectTransform.SizeDelta;
            rectTransform.SizeDelta = _currentMode == DebugInfo.DebugBarMode.Tiny
                ? new Vector2(size.X - rectTransform.Rect.Width + TINY_WIDTH, size.Y)
                : _defaultRectSizeDelta;
            _lastMode = _currentMode;
        }
    }

    /// <summary>The next mode of None, Tiny, Normal, stored and saved at once.</summary>
    public void ToggleMode()
    {
        _currentMode = (DebugInfo.DebugBarMode)(((int)_currentMode + 1) % DebugInfo.MODE_COUNT);
        StoredSettings.Current.SetInt(modeSaveName, (int)_currentMode);
        StoredSettings.Current.Save();
    }

    private void Show(bool visible)
    {
        if (image != null && image.Enabled != visible)
            image.Enabled = visible;
        if (infoTxt != null && infoTxt.Enabled != visible)
            infoTxt.Enabled = visible;
    }

    /// <summary>The bar's template: a dark strip along the top of the screen, its text on one line; hidden at first.</summary>
    public static DebugInfoControl Template()
    {
        if (Templates.Find(TemplatePath) == null)
            Templates.Register(TemplatePath, Build, rectRoot: true);
        return TemplateOf<DebugInfoControl>(Templates.Find(TemplatePath)!);
    }

    [UiTemplate(TemplatePath, typeof(UIGlobalReferences), nameof(UIGlobalReferences.debugInfoControl))]
    private static void Build(SceneObject root)
    {
        var rt = root.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, HEIGHT);
        var bar = root.AddComponent<DebugInfoControl>();
        var background = UiKit.Flat(root, NormalBackground);
        background.RaycastTarget = false;
        background.Enabled = false;
        var text = UiKit.Fill(root.Transform, "InfoText");
        text.RectTransform!.OffsetMin = new Vector2(8, 0);
        text.RectTransform.OffsetMax = new Vector2(-8, 0);
        var label = UiKit.Label(text, "", 16, Color.White, TextAlignment.MiddleLeft);
        label.WordWrap = false;
        label.Enabled = false;
        bar.infoTxt = label;
        bar.image = background;
    }
}
