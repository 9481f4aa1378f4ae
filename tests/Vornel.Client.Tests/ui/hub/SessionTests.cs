using System.Text;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Hub;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>Two signed-in hub sessions in one process: the second, after the process state is reset, starts as the first.</summary>
[Collection(GlobalState.Name)]
public class SessionTests
{
    // The hub's first frame as the player would read it: every active object of the UI root with its texts and sprites.
    private static string FirstFrame()
    {
        using var w = new HubWorld();
        var state = new HubState(false, false);
        w.Run(state);
        w.StepUntil(() => state.hubControl?.CurrentScreen != null, "the hub's first screen");
        var frame = Describe(Game.UI!.SceneObject);
        // What a session leaves behind: another tab, a campaign and a store section to open next, a held button.
        Utils.Fire(w.Bus.onGotoStore, HubStoreControl.Section.Currencies);
        ScreenContext.Root.Session.Memory.Campaign.GotoFaction = w.User.GetFactionByUid("red");
        ScreenContext.Root.Session.Memory.DeckFilter = DeckEditorCollectionControl.ShowType.Upgrades;
        Revenge.status = Revenge.Status.Waiting;
        ScreenContext.Root.Session.Memory.Replays.IsResume = true;
        w.Step(30);
        Assert.Equal(HubControl.Tab.Store, HubControl.RootTab);
        return frame;
    }

    private static string Describe(SceneObject root)
    {
        var text = new StringBuilder();
        void Walk(SceneObject o, int depth)
        {
            if (!o.ActiveSelf)
                return;
            text.Append(' ', depth).Append(o.Name);
            if (o.GetComponent<TextLabel>() is { } label)
                text.Append(" \"").Append(label.Text).Append('"');
            if (o.GetComponent<Engine.UI.Image>() is { Sprite: { } sprite })
                text.Append(" [").Append(sprite.Name).Append(']');
            text.Append('\n');
            for (var i = 0; i < o.Transform.ChildCount; i++)
                Walk(o.Transform.GetChild(i).SceneObject, depth + 1);
        }
        Walk(root, 0);
        return text.ToString();
    }

    [Fact]
    public void A_second_hub_session_after_the_process_reset_shows_the_same_first_frame()
    {
        var first = FirstFrame();
        Game.ResetProcessState();
        var second = FirstFrame();
        Assert.Contains("HubHomeControl", first);
        Assert.Equal(first, second);
    }
}
