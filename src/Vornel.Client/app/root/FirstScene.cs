using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.App;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The first scene of the game, as the build places it: the developer console, then the root object "Game" with
/// its components (the root, letterboxing, quality, colours), the UI's event system and the start-up HUD "LoginHud"
/// under it, a window drawn over the screen. Building it starts the game: the engine creates the root object with it.
/// </summary>
public static class FirstScene
{
    public const string RootName = "Game";

    /// <summary>Registers what the client builds in code (templates, scenes) and builds the scene in the active one.</summary>
    public static GameRoot Build()
    {
        ClientAssets.RegisterAll();
        TextDefaults.DefaultFont ??= Assets.Load<FontAsset>(FontHolder.DefaultFontPath);
        TextSpriteArt.UseAsDefault();

        Game.DeveloperTools?.AddConsole();

        var root = new SceneObject(RootName);
        var hud = new SceneObject(GameRoot.LOGIN_HUD, root.Transform, rectTransform: true);
        hud.AddComponent<Canvas>();
        var scaler = hud.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        hud.AddComponent<Window>();
        // Pointer and touch input reach the UI through it, for the life of the root.
        new SceneObject("EventSystem", root.Transform).AddComponent<EventSystem>();

        var game = root.AddComponent<GameRoot>();
        root.AddComponent<CameraAspectRatioManager>();
        BattlefieldQuality.Attach(root.AddComponent<QualityManager>());
        root.AddComponent<ColorsManager>();
        // One listener of the platform's links: a root made again replaces the older one.
        if (Game.Links is { IsDestroyed: false } older)
            SceneObject.Destroy(older);
        Game.Links = root.AddComponent<DeeplinkListener>();
        return game;
    }
}

/// <summary>The templates and scenes the client writes in code, registered once per process.</summary>
public static class ClientAssets
{
    /// <summary>Starts on worker threads what the start will need and that touches nothing of the game (the search
    /// for the screens' builders, the music's tracks), so that it runs while the window opens.</summary>
    public static void Prepare()
    {
        TemplateRegistry.PrefetchAll();
        SoundsScene.Prepare();
    }

    public static void RegisterAll()
    {
        UI.RegisterTemplates();
        FontHolder.RegisterTemplates();
        SoundsScene.Register();
    }
}
