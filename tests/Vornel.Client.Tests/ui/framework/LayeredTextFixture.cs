/*
 * Gives a test of layered text its own headless engine and settings file, and builds the labels,
 * materials and quality manager it needs. The field initialisers save the static state, the
 * constructor replaces it with empty or default values, and Dispose puts it back. Components start
 * when the test calls Step. Exceptions from their callbacks are collected meanwhile and thrown at
 * the end of Dispose, so a test can fail there without an assertion of its own.
 */
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Storage;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// A headless engine with its own stored settings, and the root's quality, texts and font slots put back when
/// the test ends.
/// </summary>
public sealed class LayeredTextScope : System.IDisposable
{
    public readonly EngineHost Host = new(new HeadlessBackend(64, 64));
    private readonly List<Exception> _failures = new();
    /// <summary>
    /// The GUID gives each scope a folder of its own, so stored settings do not pass from one test
    /// to another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-layered-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so these fields hold the values from
    /// before the scope replaces them.
    /// </summary>
    private readonly StoredSettings _settings = StoredSettings.Current;
    private readonly QualityManager? _quality = Game.QualityMgr;
    private readonly TextsManager? _texts = Game.Texts;
    private readonly Func<Font?>? _fontLoader = Game.AsianFontLoader;
    private readonly Func<char, bool> _hasGlyph = Utils.FontHasGlyph;
    private readonly FontAsset? _defaultFont = TextDefaults.DefaultFont;
    /// <summary>
    /// ToArray takes a copy, so slots filled during the test do not change what is restored.
    /// </summary>
    private readonly FontAsset?[] _fallbacks = TextDefaults.GlobalFallbacks.ToArray();

    public LayeredTextScope()
    {
        Host.CallbackFailed += _failures.Add;
        Settings = new StoredSettings(Path.Combine(_folder, "settings.json"));
        StoredSettings.Current = Settings;
        // Empty slots are the starting point: a test that does not call Quality runs without a
        // quality manager.
        Game.QualityMgr = null;
        Game.Texts = null;
        Game.AsianFontLoader = null;
        Game.ResetFonts();
        Utils.FontHasGlyph = Utils.RendererHasGlyph;
    }

    public StoredSettings Settings { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(1.0 / 60);
    }

    /// <summary>A quality manager at a level, installed as the root's.</summary>
    public QualityManager Quality(int level)
    {
        var manager = new SceneObject("Game").AddComponent<QualityManager>();
        // Setting the level also writes it to the stored settings, which by now are the scope's
        // own.
        manager.QualityPref = level;
        Game.QualityMgr = manager;
        return manager;
    }

    /// <summary>A layered text whose layers, bottom first, are labels on objects of the given names.</summary>
    public static LayeredTextControl Layered(params string[] layerNames)
    {
        var root = new SceneObject("layered", null, rectTransform: true);
        var control = root.AddComponent<LayeredTextControl>();
        // The last name becomes the top layer. No names give an empty array, which the test of a
        // control without layers relies on.
        control.textLayers = layerNames.Select(n => Label(n, root.Transform)).ToArray();
        return control;
    }

    public static TextLabel Label(string name, Transform? parent = null) =>
        new SceneObject(name, parent, rectTransform: true).AddComponent<TextLabel>();

    public static FontMaterial Material(string name) => FontMaterial.Create(name);

    public void Dispose()
    {
        // The engine goes first, while the test's settings and slots are still installed; the old
        // ones return after it.
        Host.Dispose();
        StoredSettings.Current = _settings;
        Game.QualityMgr = _quality;
        Game.Texts = _texts;
        Game.AsianFontLoader = _fontLoader;
        Game.ResetFonts();
        Utils.FontHasGlyph = _hasGlyph;
        TextDefaults.DefaultFont = _defaultFont;
        for (var i = 0; i < _fallbacks.Length; i++)
            TextDefaults.GlobalFallbacks[i] = _fallbacks[i];
        // The folder may not exist at this point, and that is no failure.
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        // This comes last so that the static state is restored even when callbacks have failed.
        if (_failures.Count > 0)
            throw new AggregateException("Component callbacks threw.", _failures);
    }
}
