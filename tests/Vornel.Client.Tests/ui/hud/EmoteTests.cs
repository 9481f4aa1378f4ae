/*
 * Drives the emote panel of a battle's HUD from both ends: a choice by the local player goes out
 * as a MessageAction, while Say raises the onMessage event directly to play a received emote.
 * Received emotes appear as EmoteBubble objects in the overlay HUD, beside the sender's base or,
 * once the panel has been given a results popup, on the sender's results panel. A bubble that has
 * run out is hidden and kept for a later message, so Bubbles finds the showing ones and AllBubbles
 * the kept ones too. Cooldowns and bubble lifetimes are counted in ticks.
 */
using System.Numerics;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Sim;
using Vornel.Tests.Shared;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;
using Vornel.Client.Ui.Results;

/// <summary>The emote menu, its cooldown and locks, and the bubbles by the senders' headquarters or results panels.</summary>
[Collection(GlobalState.Name)]
public class EmoteTests
{
    private static PlayCommunicationControl Panel(HudBattle b) => b.State.Sequence!.playCommunicationControl!;

    /// <summary>
    /// Finds active bubbles only, so a hidden one kept for reuse does not count.
    /// </summary>
    private static EmoteBubble[] Bubbles() => Game.UI!.windows!.overlayHud!.content!.GetComponentsInChildren<EmoteBubble>();

    private static void Say(int playerId, int msgId) =>
        Game.ClientEventsHelper!.onMessage!(new MessageEvent { type = SimEventType.Message, playerId = playerId, msgId = msgId });

    /// <summary>
    /// The clone sets itself up from the game state of the moment, so the emote mask, mission or
    /// tutorial step must be changed before the call.
    /// </summary>
    private static PlayCommunicationControl Fresh() => Control.Clone((PlayCommunicationControl)Game.UI!.inGameRefs!.playCommunicationControl!);

    // A results popup with one panel, player 2's, its emote root at (300, 200, 0); only the player id matters.
    private static void ShowResultsWithPanelOfPlayer2(HudBattle b)
    {
        var popup = new SceneObject("results").AddComponent<MatchEndPopupControl>();
        var panelObj = new SceneObject("panel", popup.Transform, rectTransform: true);
        var panel = panelObj.AddComponent<MatchEndPlayerPanelControl>();
        panel.isSilentUpdate = true;
        panel.data = new MatchEndPlayerPanelControl.Data(2, null, false, MatchEndPopupControl.MatchEndType.StandardRanked, -1);
        panel.emoteRoot = new SceneObject("emote", panelObj.Transform, rectTransform: true).RectTransform!;
        panel.emoteRoot.Position = new Vector3(300, 200, 0);
        popup.opponentsPanels = [panel];
        // From here on the panel places bubbles by this popup instead of the world, and player 1
        // has no entry in it.
        Panel(b).TargetSummaryContent(popup);
    }

    [Fact]
    public void Choosing_an_emote_sends_it_shows_the_own_bubble_and_locks_the_button_until_the_tick_after_the_cooldown()
    {
        using var b = new HudBattle();
        b.Jump(300);
        var panel = Panel(b);
        var chosenAt = b.Runner.CurrentClientTick;
        panel.OnEmotionSelected(2);
        var sent = Assert.IsType<Vornel.Protocol.MessageAction>(b.Runner.sentActions.Last());
        Assert.Equal((4L, 2L), (sent.Type, sent.Emote));
        var bubble = Assert.Single(Bubbles());
        Assert.NotNull(bubble.worldPos);
        Assert.False(panel.emotionButton!.interactable);
        var cooldown = Game.Data!.constants!.chatCooldownTicks;
        // The field holds the last locked tick, not a length. With a choice at tick 300 and a
        // cooldown of 50, the button stays locked through tick 350, opens at 351, and the field
        // returns to 0.
        Assert.Equal(chosenAt + cooldown, panel.chatCooldown);
        while (b.Runner.CurrentClientTick <= chosenAt + cooldown)
        {
            Assert.False(panel.emotionButton.interactable);
            b.Tick();
        }
        Assert.Equal(chosenAt + cooldown + 1, b.Runner.CurrentClientTick);
        Assert.True(panel.emotionButton.interactable);
        Assert.Equal(0, panel.chatCooldown);
    }

    [Fact]
    public void With_the_emote_panel_open_the_hand_stays_and_a_tap_on_a_card_selects_it()
    {
        using var b = new HudBattle();
        b.Jump(300);
        var panel = Panel(b);
        panel.emotionButton!.isToggled = true;
        panel.OnEmotionToggle();
        b.Step(2);
        Assert.True(panel.itemsPanel!.SceneObject.ActiveInHierarchy);
        Assert.True(b.Hud.cards!.SceneObject.ActiveInHierarchy);
        b.Tap(0);
        Assert.True(b.Slot(0).selected);
    }

    [Fact]
    public void Over_the_battle_menu_nothing_of_the_emote_panel_is_drawn_above_the_dim_and_the_button_comes_back_after()
    {
        using var b = new HudBattle();
        b.Jump(300);
        // Shown from the second lesson on (the fixture's player is in the first).
        Panel(b).emotionButton!.SceneObject.SetActive(true);
        b.Hud.OpenOptions();
        b.Step(30);
        Assert.Empty(PageLayout.Read().Undimmed());
        Game.UI!.RemoveAllWindows(WindowsManager.MenuLayer.Popup);
        b.Step(2);
        Assert.Null(Game.UI.windows!.popup!.current);
        Assert.True(Panel(b).emotionButton!.SceneObject.ActiveInHierarchy, "the button after the menu");
    }

    [Fact]
    public void Emotes_the_player_lacks_show_their_lock_and_cannot_be_pressed()
    {
        using var b = new HudBattle();
        // Bit n of the mask stands for emote n. 0b101 has bits 0 and 2 set, so items 0 and 2 are
        // free and the other four show a lock.
        b.Runner.Self!.emotesMask = 0b101;
        var panel = Fresh();
        Assert.Equal(6, panel.items.Count);
        var locked = panel.items.Select(i => i.lockImage!.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(new[] { false, true, false, true, true, true }, locked);
        Assert.Equal(locked.Select(l => !l), panel.items.Select(i => i.button!.Interactable));
        panel.items[2].button!.OnClick.Invoke();
        var sent = Assert.IsType<Vornel.Protocol.MessageAction>(b.Runner.sentActions.Last());
        Assert.Equal((4L, 2L), (sent.Type, sent.Emote));
    }

    [Fact]
    public void In_campaign_missions_the_button_is_gone_and_in_the_first_tutorial_it_is_hidden_over_a_built_menu()
    {
        using var b = new HudBattle();
        Game.MissionMgr!.CurrentMission = new IdleMission();
        try
        {
            var mission = Fresh();
            Assert.False(mission.emotionButton!.SceneObject.ActiveSelf);
            Assert.Empty(mission.items);
        }
        finally
        {
            // The mission manager is reached through the static Game and outlives this test, so
            // the mission must be cleared even when an assertion fails.
            Game.MissionMgr.CurrentMission = null;
        }
        // Unlike in a mission, the six items are built here and only the button is hidden.
        Game.NewUserStep = TutorialStep.HowToPlay;
        var tutorial = Fresh();
        Assert.False(tutorial.emotionButton!.SceneObject.ActiveSelf);
        Assert.Equal(6, tutorial.items.Count);
        Game.NewUserStep = TutorialStep.Finished;
    }

    [Fact]
    public void Opening_the_menu_keeps_the_hand_and_a_tap_outside_closes_it()
    {
        using var b = new HudBattle();
        var panel = Panel(b);
        panel.emotionButton!.isToggled = true;
        panel.OnEmotionToggle();
        b.Step(2);
        Assert.True(panel.itemsPanel!.SceneObject.ActiveSelf);
        Assert.True(panel.clickCatcher!.Enabled);
        Assert.True(b.Hud.cards!.SceneObject.ActiveSelf);
        panel.OnClose();
        b.Step(2);
        Assert.False(panel.itemsPanel.SceneObject.ActiveSelf);
        Assert.False(panel.clickCatcher.Enabled);
        Assert.True(b.Hud.cards.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Emote numbers run from 0 to 5, so 6 and -1 lie just outside the range. A message from an
    /// unknown player is dropped in the same way, without a bubble or an exception.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 6, false)]   // no such emote
    [InlineData(2, -1, false)]
    [InlineData(99, 0, false)]  // no such player
    public void A_received_emote_shows_a_bubble_by_the_senders_headquarters_for_three_seconds(int playerId, int msgId, bool shown)
    {
        using var b = new HudBattle();
        b.Step();
        Say(playerId, msgId);
        var bubbles = Bubbles();
        Assert.Equal(shown ? 1 : 0, bubbles.Length);
        if (!shown)
            return;
        var bubble = bubbles[0];
        // An opponent's bubble sits 50 along x from the base and 80 up; the local player's uses
        // -50 instead.
        Assert.Equal(Game.World!.GetPlayerBasePosition(playerId)!.Value + new Vector3(50, 80, 0), bubble.worldPos);
        Assert.NotNull(bubble.emoteContent);
        LivesItsThreeSeconds(b, bubble, 19);
        // Kept for the next emote.
        Assert.False(bubble.SceneObject.IsDestroyed);
        Assert.Empty(Bubbles());
    }

    // Open until 2 s after it was shown, closing then, gone (hidden) after 3 s.
    private static void LivesItsThreeSeconds(HudBattle b, EmoteBubble bubble, int openTicks)
    {
        // With 19 open ticks the checks fall at ticks 19, 21 and 32, so closing begins at about
        // tick 20 and the bubble is gone by 32. A caller that has already run frames since the
        // message passes fewer.
        b.Tick(openTicks);
        Assert.False(bubble.isClosing);
        b.Tick(2);
        Assert.True(bubble.isClosing);
        b.Tick(11);
        Assert.False(bubble.SceneObject.ActiveSelf);
    }

    private static EmoteBubble[] AllBubbles() =>
        Game.UI!.windows!.overlayHud!.content!.GetComponentsInChildren<EmoteBubble>(includeInactive: true);

    private static int Images() => Game.UI!.windows!.overlayHud!.content!.GetComponentsInChildren<Image>(includeInactive: true).Length;

    private static string? SpriteOf(SceneObject? content) => content?.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>
    /// Reads the expected sprite from the template, not from a bubble, so the check does not lean
    /// on the code under test. Picture numbers start at 1, so message 0 uses picture 1.
    /// </summary>
    private static string? PictureSprite(HudBattle b, int playerId, int msgId) =>
        Templates.Find(string.Format(System.Globalization.CultureInfo.InvariantCulture, PlayCommunicationControl.PICTURE_PATH,
            b.Runner.CurrentMatch.FindPlayerById(playerId)!.faction, msgId + 1))!.Prototype.GetComponentInChildren<Image>(true)!.Sprite!.Name;

    private static MessageEvent Message(int playerId, int msgId) => new() { type = SimEventType.Message, playerId = playerId, msgId = msgId };

    [Fact]
    public void A_gone_bubble_shows_the_next_emote_with_its_own_picture_sender_and_time_and_allocates_nothing_doing_so()
    {
        using var b = new HudBattle();
        b.Runner.LocalWorldCheat(World.CheatType.DisableAI, true);
        // The headless backend records every quad it draws.
        b.Backend.RecordDraws = false;
        b.Step();
        Say(2, 0);
        var bubble = Assert.Single(Bubbles());
        // A bubble's whole life fits in 19 + 2 + 11 = 32 ticks, so the first one is now hidden and
        // ready for reuse.
        b.Tick(32);
        Assert.Empty(Bubbles());

        // The next emote comes from the other side with another picture: the local player's, then the opponent's
        // again, and so on; each is shown, closed and gone again without one byte.
        Assert.NotEqual(PictureSprite(b, 2, 0), PictureSprite(b, 1, 3));
        var next = 0;
        var least = Allocations.Least(() =>
        {
            // Runs alternate between player 1 with emote 3 on side -1 and player 2 with emote 0 on
            // side 1, so each has to change sender, picture and side. The message is made outside
            // the measured span so that making it is not counted.
            var (sender, msgId, side) = next++ % 2 == 0 ? (1, 3, -1) : (2, 0, 1);
            var message = Message(sender, msgId);
            var shown = Allocations.Of(() =>
            {
                Game.ClientEventsHelper!.onMessage!(message);
                b.Step();
            });
            Assert.Same(bubble, Assert.Single(Bubbles()));
            Assert.Equal(Game.World!.GetPlayerBasePosition(sender)!.Value + new Vector3(50 * side, 80, 0), bubble.worldPos);
            Assert.Equal(side, bubble.Transform.LocalScale.X);
            Assert.Equal("Pop", bubble.bubbleAnimator!.GetCurrentState(0).Name);
            Assert.Equal(PictureSprite(b, sender, msgId), SpriteOf(bubble.emoteContent));
            // Only the new picture shows in it.
            Assert.Same(bubble.emoteContent, Assert.Single(bubble.emoteRoot!.GetComponentsInChildren<Image>()).SceneObject);
            // A frame has already run since the message, so 18 open ticks are passed here, not 19.
            // The checks above stay outside both measured spans because their component arrays
            // allocate.
            return shown + Allocations.Of(() => LivesItsThreeSeconds(b, bubble, 18));
        });
        Assert.Equal(0, least);

        // A second emote while the first shows gets a bubble of its own, as always; once warm nothing more is made.
        int kept = 0, images = 0;
        // The first round may still make bubbles and pictures and records the totals; the later
        // rounds must end on the same ones. Three messages at once need three bubbles, so kept
        // must be 3.
        for (var round = 0; round < 3; round++)
        {
            Say(2, 0);
            Say(2, 0);
            Say(1, 1);
            var shown = Bubbles();
            Assert.Equal(3, shown.Length);
            Assert.Equal(3, shown.Select(x => x.emoteContent).Distinct().Count());
            // Both sides are sorted, as the bubbles' order in the hierarchy need not be that of
            // the messages.
            Assert.Equal(new[] { PictureSprite(b, 2, 0), PictureSprite(b, 2, 0), PictureSprite(b, 1, 1) }.Order(),
                shown.Select(x => SpriteOf(x.emoteContent)).Order());
            b.Tick(32);
            Assert.Empty(Bubbles());
            if (round == 0)
                (kept, images) = (AllBubbles().Length, Images());
            Assert.Equal((3, kept, images), (kept, AllBubbles().Length, Images()));
        }

        // On the results a kept bubble leaves the headquarters for the sender's panel.
        ShowResultsWithPanelOfPlayer2(b);
        Say(2, 5);
        b.Step(2);
        var last = Assert.Single(Bubbles());
        Assert.Contains(last, AllBubbles());
        Assert.Null(last.worldPos);
        Assert.Equal(new Vector3(300, 200, 0), last.Transform.Position);
        // The bubble is mirrored in x and its picture mirrored again, and -1 times -1 leaves the
        // picture the right way round.
        Assert.Equal((-1f, -1f), (last.Transform.LocalScale.X, last.emoteContent!.Transform.LocalScale.X));
        Assert.Equal(kept, AllBubbles().Length);
    }

    [Fact]
    public void Removing_the_panel_releases_every_bubble_and_picture_it_kept()
    {
        using var b = new HudBattle();
        var panel = Panel(b);
        Say(2, 0);
        Say(1, 2);
        // Forty ticks outlast a bubble's 32, so the first two are hidden before the third message
        // shows one. The removal thus meets both showing and kept bubbles.
        b.Tick(40);
        Say(2, 4);
        b.Step();
        var bubbles = AllBubbles();
        // Collected before the removal, while the objects can still be found under the overlay.
        // The name pattern takes pictures 01 to 06 and leaves out the other images there.
        var pictures = Game.UI!.windows!.overlayHud!.content!.GetComponentsInChildren<Image>(includeInactive: true)
            .Select(i => i.SceneObject).Where(o => System.Text.RegularExpressions.Regex.IsMatch(o.Name, "_emote_0[1-6]$")).ToArray();
        // The picture of each seat's faction's six emotes, and one seat's shown twice.
        Assert.True(pictures.Length >= 12, pictures.Length + " pictures");
        Assert.True(bubbles.Length >= 2);
        Game.UI.RemoveHud(WindowsManager.HudLayer.Overlay, panel);
        b.Step();
        Assert.All(bubbles, x => Assert.True(x.SceneObject.IsDestroyed));
        Assert.All(pictures, x => Assert.True(x.IsDestroyed));
    }

    [Fact]
    public void On_the_results_screen_the_button_moves_to_its_second_place_and_a_rank_up_locks_it_for_good()
    {
        using var b = new HudBattle();
        var panel = Panel(b);
        Game.ClientEventsHelper!.onMatchEnd!();
        Assert.Same(panel.buttonRoot2!.Transform, panel.emotionButton!.Transform.Parent);
        panel.OnEmotionSelected(0);
        // The choice above starts a cooldown and the rank-up clears it, yet a cooldown of 0 must
        // not unlock the button here. The hundred ticks show that no later update opens it.
        Game.ClientEventsHelper.onFactionRankUp!();
        Assert.Equal(0, panel.chatCooldown);
        b.Tick(100);
        Assert.False(panel.emotionButton.interactable);
    }

    [Fact]
    public void No_bubble_while_the_panel_does_not_listen()
    {
        using var b = new HudBattle();
        Panel(b).listenChatEvents = false;
        Say(2, 1);
        Assert.Empty(Bubbles());
    }

    /// <summary>
    /// On a screen 1200 wide the two cases land at x 200 and x 1000, both at half the height.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]  // the local side, at one sixth of the width
    [InlineData(2, 5)]  // an opponent, at five sixths
    public void A_bubble_behind_the_camera_sits_at_mid_height_on_its_sides_sixth(int playerId, int sixths)
    {
        using var b = new HudBattle();
        var template = Templates.Find(PlayCommunicationControl.BUBBLE_PATH)!;
        var bubble = template.Instantiate(Game.UI!.windows!.overlayHud!.content!.Transform).GetComponent<EmoteBubble>()!;
        var camera = Game.World!.camera!.Transform;
        bubble.ShowWorldPosition(playerId, camera.Position - camera.Forward * 200 - new Vector3(0, 80, 0), null);
        b.Step();
        var hud = Game.UI.windows.baseHud!.canvas!.Camera!;
        var s = hud.WorldToScreenPoint(bubble.Transform.Position);
        Assert.Equal(sixths * Screen.Width / 6, s.X, 1);
        Assert.Equal(Screen.Height / 2, s.Y, 1);
        Assert.Equal(playerId == 1 ? -1 : 1, bubble.Transform.LocalScale.X);
        Assert.Equal(1, bubble.Transform.LocalScale.Z);
    }

    [Fact]
    public void Once_the_results_are_shown_bubbles_go_to_the_senders_panel_and_players_without_one_show_none()
    {
        using var b = new HudBattle();
        ShowResultsWithPanelOfPlayer2(b);
        Say(1, 0);
        Assert.Empty(Bubbles());
        Say(2, 0);
        var bubble = Assert.Single(Bubbles());
        // Without a world position the bubble stays on the panel's emote root and does not follow
        // the base.
        Assert.Null(bubble.worldPos);
        Assert.Equal(new Vector3(300, 200, 0), bubble.Transform.Position);
        Assert.Equal(-1, bubble.emoteContent!.Transform.LocalScale.X);
    }
}
