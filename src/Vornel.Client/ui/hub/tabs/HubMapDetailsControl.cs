/*
 * Fills the map popup and keeps its countdown running while it is open. Initialize starts a
 * machine whose UpdateTimer passes the next map's title label to MapCountdown, then draws both
 * maps once through OnUpdateUI. Shutdown stops that machine before the bindings and the base are
 * torn down. The names and pictures come from the player's MapCycle, which may be missing or have
 * no next map yet.
 */
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>The current and the next map of the rotation, with the countdown; a tap anywhere closes it.</summary>
public partial class HubMapDetailsControl : ObjectControl
{
    public LayeredTextControl? currentMapTitle, nextMapTitle;
    public LayeredTextControl? currentMapName, nextMapName;
    public Image? currentMapSmlImage, nextMapSmlImage;
    public ClickCatcher? clickcatcher;
    /// <summary>
    /// A material left null means the label keeps the one it has.
    /// </summary>
    public FontMaterial? forestMaterial, winterMaterial, urbanMaterial, desertMaterial;

    private ContextScheduledMachine<HubMapDetailsControl>? _mapDetailsMachine;
    /// <summary>
    /// Remembers the last second written, so this popup needs its own instance, apart from the map
    /// panel's.
    /// </summary>
    private readonly MapCountdown _countdown = new();

    protected override void Initialize()
    {
        base.Initialize();
        // Loads the countdown's wording before the machine starts, since the timer writes with it.
        _countdown.Reset(context.Texts);
        _mapDetailsMachine = new ContextScheduledMachine<HubMapDetailsControl>(this);
        _mapDetailsMachine.Start(new UpdateTimer(), true);
        // The local keeps the same object for both lambdas, so the handler is removed from the
        // catcher it was added to even if the field changes.
        if (clickcatcher is { } catcher)
            bindings.Add(() => catcher.OnClick += OnClose, () => catcher.OnClick -= OnClose);
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        // Stopped first so that no tick writes to a label of a control being shut down.
        _mapDetailsMachine?.Stop();
        _mapDetailsMachine = null;
        bindings.Clear();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        var cycle = context.Player.MapCycle;
        // Without a rotation yet the current map is the one the panel falls back on.
        var current = cycle?.currentMapName.Value is { Length: > 0 } c ? c : "forest";
        Set(currentMapTitle, context.Texts.Text("map_cycle_current"));
        Set(currentMapName, context.Texts.Text("map_name_" + current));
        Material(currentMapName, current);
        if (currentMapSmlImage != null)
            UI.GetSpriteAsync("img_global_map_" + current, UI.SpriteCategory.Image, currentMapSmlImage);
        var next = cycle?.nextMapName.Value;
        // Without a next map its half is emptied and the picture hidden, so nothing from an
        // earlier showing remains.
        if (string.IsNullOrEmpty(next))
        {
            Set(nextMapName, "");
            Set(nextMapTitle, "");
            nextMapSmlImage?.SceneObject.SetActive(false);
            return;
        }
        if (nextMapSmlImage != null)
        {
            // Needed because an earlier update without a next map may have hidden the picture.
            nextMapSmlImage.SceneObject.SetActive(true);
            UI.GetSpriteAsync("img_global_map_" + next, UI.SpriteCategory.Image, nextMapSmlImage);
        }
        // The title is not set here: its text is the countdown, written by UpdateTimer.
        Set(nextMapName, context.Texts.Text("map_name_" + next));
        Material(nextMapName, next);
    }

    private void Material(LayeredTextControl? label, string map)
    {
        var material = map switch
        {
            "forest" => forestMaterial,
            "winter" => winterMaterial,
            "urban" => urbanMaterial,
            "desert" => desertMaterial,
            _ => null,
        };
        // An unknown map name gives no material and leaves the label as it is.
        if (label != null && material != null)
            label.topMaterial = material;
    }

    private static void Set(LayeredTextControl? label, string text)
    {
        if (label != null)
            label.text = text;
    }

    /// <summary>Closes this popup, whatever is above it.</summary>
    public void OnClose() => CompetitivePopups.Close(this);

    public sealed class UpdateTimer : ContextState<HubMapDetailsControl>
    {
        public override Result Update()
        {
            // Runs on each tick but changes the label only when the whole second does. Time is
            // rounded up, so 12.3 seconds left counts as 13.
            Context._countdown.Write(Context.nextMapTitle, Context.context);
            return Result.Continue;
        }
    }
}
