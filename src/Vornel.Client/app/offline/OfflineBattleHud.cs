using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// The client's UI root with the battle HUD of the local player's seat over an offline battle (the battle view's tool), built from the same
/// templates and in the same steps as the battle's loading: the HUD cloned and set up for the runner's local player,
/// status bars warmed, then put on the base HUD layer with its clock and shown. Takes back what it set when disposed.
/// </summary>
public sealed class OfflineBattleHud : System.IDisposable
{
    public readonly UI Root;
    public readonly PlayControl Hud;

    // The client's templates and assets are registered once a process, as its first scene does.
    private static readonly Once _registration = new();

    /// <param name="unitBars">How many unit status bars to warm (the most views the battle shows at once).</param>
    public OfflineBattleHud(SimulationManager runner, int unitBars)
    {
        if (_registration.First())
            ClientAssets.RegisterAll();
        TextDefaults.DefaultFont ??= Assets.Load<FontAsset>(FontHolder.DefaultFontPath);
        TextSpriteArt.UseAsDefault();
        Root = Templates.Find(UI.TemplatePath)!.Instantiate().GetComponent<UI>()!;
        Game.UI = Root;
        var texts = new TextsManager();
        Game.Texts = texts;
        texts.Initialize(Game.Data, Game.Locale, Game.AssetBundleMgr);
        Game.User = new User { id = "local", name = "Player" };
        Root.Initialize();
        Game.IsUILoaded = true;

        Hud = Control.Clone(Root.inGameRefs!.playControl!);
        Hud.Init(false, runner.Mode);
        PlayUnitStatusControl.Warm(runner.players?.Count ?? 0, Math.Max(10, unitBars));
        Hud.WarmUp();

        Hud.ToggleTimer(true);
        Root.AddHud(WindowsManager.HudLayer.Base, Hud);
        Hud.StartAnim(false);
    }

    public void Dispose()
    {
        Root.RemoveHud(WindowsManager.HudLayer.Base, Hud);
        Root.Shutdown();
        SceneObject.Destroy(Root.SceneObject);
        PlayUnitStatusControl.ClearPool();
        Game.IsUILoaded = false;
        Game.UI = null;
        Game.Texts = null;
        Game.User = null;
    }
}
