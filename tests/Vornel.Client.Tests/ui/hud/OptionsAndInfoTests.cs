/*
 * Drives the in-battle popups through their click handlers and compares what they show with the
 * game's global settings, the stored settings and the simulation. Open and Close bracket a visit
 * to the options, and a popup reads the current state as it opens, so the tests set volumes,
 * segment or surrender flag beforehand. These settings and the mission manager are shared by the
 * whole process, which is why some tests put values back at their end.
 */
using Vornel.Engine.Storage;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>The options popup (volumes, mutes, manpower overflow, concede), the concede question and the unit info.</summary>
[Collection(GlobalState.Name)]
public class OptionsAndInfoTests
{
    /// <summary>
    /// IsType demands the exact class, so a missing popup or a different one fails here and not in
    /// a later line.
    /// </summary>
    private static PlayOptionsControl Open(HudBattle b)
    {
        b.Hud.OpenOptions();
        return Assert.IsType<PlayOptionsControl>(Game.UI!.windows!.popup!.current);
    }

    /// <summary>
    /// The 30 frames let the popup finish leaving, so that a following Open starts from a closed
    /// one.
    /// </summary>
    private static void Close(HudBattle b, PlayOptionsControl options)
    {
        options.OnExit();
        b.Step(30);
    }

    /// <summary>
    /// The percentage is rounded, but a volume above zero is lifted to at least one: 0.004 is 0.4
    /// percent, which would round to 0 and look muted. 0.125 is 12.5 percent and gives 12.
    /// </summary>
    [Theory]
    [InlineData(0.004f, " (1%)")]
    [InlineData(0.5f, " (50%)")]
    [InlineData(0.125f, " (12%)")]  // halves to even
    [InlineData(1f, " (100%)")]
    public void The_volume_label_ends_in_its_percentage_and_any_sound_at_all_in_one(float volume, string suffix) =>
        Assert.Equal(suffix, PlayOptionsControl.VolumeSuffix(volume));

    /// <summary>
    /// The slider runs on a scale ten times the volume, so 0.7 shows as 7 and a slider value of 3
    /// gives 0.3. The volume is stored under a general key and under one prefixed with the user's
    /// id.
    /// </summary>
    [Fact]
    public void Muting_the_sound_zeroes_and_stores_it_and_moving_the_slider_afterwards_unmutes()
    {
        using var b = new HudBattle();
        Game.SoundVolume = 0.7f;
        var options = Open(b);
        Assert.Equal(7, options.soundsVolume!.Value, 3);
        Assert.False(options.muteSoundsToggle!.isToggled);
        options.muteSoundsToggle.OnClick();
        Assert.True(options.muteSoundsToggle.isToggled);
        Assert.Equal(Game.Texts!.GetText("unmute"), options.muteSoundsToggle.text);
        Assert.Equal(0, options.soundsVolume.Value);
        Assert.Equal(0f, Game.SoundVolume);
        var settings = StoredSettings.Current;
        // The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0f, settings.GetFloat("SoundVolume", -1));
        Assert.Equal(0f, settings.GetFloat(Game.User!.id + ":SoundLevel", -1));
        Assert.Equal(Game.Texts!.GetText("sounds") + " (Off)", options.soundsTitle!.text);
        // Assigning the value raises the slider's change event, and that handler clears the mute.
        options.soundsVolume.Value = 3;
        Assert.False(options.muteSoundsToggle.isToggled);
        Assert.Equal(Game.Texts.GetText("mute"), options.muteSoundsToggle.text);
        Assert.Equal(0.3f, Game.SoundVolume, 4);
        Assert.Equal(0.3f, settings.GetFloat("SoundVolume", -1), 4);
        options.muteMusicToggle!.OnClick();
        Assert.Equal(0f, Game.MusicVolume);
        Assert.Equal(0f, settings.GetFloat(Game.User.id + ":MusicLevel", -1));
    }

    [Fact]
    public void Reopening_the_options_leaves_one_handler_per_slider_so_a_move_clicks_once()
    {
        using var b = new HudBattle();
        // Three full visits: a handler added on opening and left behind on closing would pile up
        // to four by the next Open.
        for (var i = 0; i < 3; i++)
            Close(b, Open(b));
        var options = Open(b);
        Assert.Equal(1, options.soundsVolume!.OnValueChanged.ListenerCount);
        Assert.Equal(1, options.musicVolume!.OnValueChanged.ListenerCount);
        // Played empties the record, so the sounds of opening are not counted with the click.
        b.Played();
        // The new value must differ from the old one or there may be no change to report: 7 goes
        // to 2, and 2 goes to 8.
        options.soundsVolume.Value = options.soundsVolume.Value > 5 ? 2 : 8;
        Assert.Equal(1, b.Played().Count(s => s == "menuUIClickSelection"));
    }

    [Fact]
    public void The_overflow_switch_stores_its_state_and_its_info_bubble_opens_on_the_left_and_toggles()
    {
        using var b = new HudBattle();
        // Set before opening, since the label and the checkmark are filled in from it.
        Game.IsAPOverflowEnabled = false;
        var options = Open(b);
        Assert.Equal(Game.Texts!.GetText("disabled"), options.apOverflowEnabledText!.text);
        Assert.False(options.apOverflowCheckmark!.SceneObject.ActiveSelf);
        options.apOverflowToggle!.OnClick();
        Assert.True(Game.IsAPOverflowEnabled);
        Assert.Equal(1, StoredSettings.Current.GetInt("APOverflowEnabled", 0));
        Assert.Equal(Game.Texts.GetText("enabled"), options.apOverflowEnabledText.text);
        Assert.Equal(PlayOptionsControl.EnabledGreen, options.apOverflowEnabledText.topColor);
        Assert.True(options.apOverflowCheckmark.SceneObject.ActiveSelf);

        options.OnClickAPOverflowInfo();
        var bubble = options.apOverflowInfo!;
        Assert.Same(options.apOverflowInfoButton!.Transform, bubble.Transform.Parent);
        Assert.Equal(Game.Texts.GetText("ap_overflow_description"), bubble.infoDesc!.text);
        // An unmirrored scale of 1 is the side that SetData picks for right = false.
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), bubble.bubble!.LocalScale);
        // A second click on the same button hides the bubble instead of opening another.
        options.OnClickAPOverflowInfo();
        Assert.False(bubble.SceneObject.ActiveSelf);
        // Put back for later tests, as the switch is static.
        Game.IsAPOverflowEnabled = false;
    }

    [Fact]
    public void The_concede_row_shows_only_between_the_countdown_and_the_players_surrender()
    {
        // Stopping short of play is needed here, because the default constructor would already
        // have passed the countdown.
        using var b = new HudBattle(toPlay: false);
        b.World.StepUntil(() => b.State.Sequence?.CurrentSegment == "warmup", "the warm-up");
        var early = Open(b);
        Assert.False(early.concedeButtonRect!.SceneObject.ActiveSelf);
        Close(b, early);
        b.World.StepUntil(() => b.World.Segment == "play", "play");
        var open = Open(b);
        Assert.True(open.concedeButtonRect!.SceneObject.ActiveSelf);
        Close(b, open);
        // The flag is set directly, so the battle goes on and just the popup's reading of it is
        // tested.
        b.Runner.Self!.surrendered = true;
        var after = Open(b);
        Assert.False(after.concedeButtonRect!.SceneObject.ActiveSelf);
        b.Runner.Self.surrendered = false;
    }

    [Fact]
    public void Conceding_while_paused_resumes_then_surrenders_and_the_question_replaces_the_options()
    {
        using var b = new HudBattle();
        var options = Open(b);
        options.OnConcede();
        var question = Assert.IsType<ConcedePopupControl>(Game.UI!.windows!.popup!.current);
        Assert.Equal(Game.Texts!.GetText("concede_text"), question.text!.text);
        // Paused after the question is open, to show that confirming it is what resumes the
        // battle.
        b.Runner.Paused = true;
        question.OnConcede();
        Assert.False(b.Runner.Paused);
        Assert.Equal(8, b.Runner.sentActions.Last().Type);
        b.Step(30);
        Assert.Null(Game.UI.windows.popup.current);
        // Sending the action does not set the flag at once; the simulation has to run on to carry
        // it out, which it could not do while paused.
        b.World.StepUntil(() => b.Runner.Self!.surrendered, "the surrender", limit: 50);
    }

    [Fact]
    public void Conceding_a_mission_makes_the_whole_team_give_up()
    {
        // With a current mission set, conceding goes through the mission manager, which records
        // the surrender and reports one loss to the mission.
        using var b = new HudBattle();
        var mission = new IdleMission();
        Game.MissionMgr!.CurrentMission = mission;
        try
        {
            Open(b).OnConcede();
            ((ConcedePopupControl)Game.UI!.windows!.popup!.current!).OnConcede();
            Assert.True(Game.MissionMgr.wasSurrenderedBeforeEnd);
            Assert.Equal(1, mission.losses);
        }
        finally
        {
            // Both values outlive the battle, so they are cleared even when an assertion fails.
            Game.MissionMgr.CurrentMission = null;
            Game.MissionMgr.wasSurrenderedBeforeEnd = false;
        }
    }

    // ---- unit info ----

    private static InGameUnitInfoControl Info() => Control.Clone((InGameUnitInfoControl)Game.UI!.inGameRefs!.inGameUnitInfoControl!);

    [Theory]
    [InlineData("bl_rifle", "<sprite name=\"TraitSquadUp\">")]
    [InlineData("bl_tank", "<sprite name=\"TraitResist\">")]
    public void Unit_info_dims_the_kinds_not_attacked_and_lists_the_traits(string uid, string traits)
    {
        using var b = new HudBattle();
        var card = b.Runner.Self!.cards[uid];
        var info = Info();
        info.card = card;
        var e = Game.Data!.entities![card.entityUid!];
        Assert.Equal(Utils.FormatTitle(Game.Texts!.GetText(e.uid + "_name")), info.unitNameText!.text);
        Assert.Equal(Game.Texts.GetText("level") + " " + card.level, info.levelText!.Text);
        // The two arrays pair up by index, so a new target kind has to be added at the same place
        // in both.
        var expected = new[] { e.TargetsInfantry, e.TargetsHeavy, e.TargetsTruck, e.TargetsTank, e.TargetsHeli, e.TargetsPlane, e.TargetsBase };
        var icons = new[] { info.infantry, info.heavy, info.lMech, info.hMech, info.heli, info.air, info.building };
        // An icon for a kind that is attacked is fully opaque, the others have alpha 133/255.
        // Rounding to whole 255ths removes float noise before the comparison.
        Assert.Equal(expected.Select(t => t ? 1f : 133 / 255f), icons.Select(i => MathF.Round(i!.Color.A * 255) / 255));
        // Together with the next check this makes sure the card has both attacked and unattacked
        // kinds, or the comparison would prove only half.
        Assert.Contains(true, expected);
        Assert.Contains(false, expected);
        Assert.Equal(traits, info.traitsString!.Text);

        // A marker text shows that assigning null leaves the panel untouched, where a refresh
        // would overwrite or clear it.
        info.traitsString.Text = "kept";
        info.card = null;
        Assert.Equal("kept", info.traitsString.Text);
        Assert.Same(e, info.entityData);
    }

    /// <summary>
    /// A negative X scale flips the graphic, and the pivot moves to the opposite end so that the
    /// bubble still hangs from the same point.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 0.09464345f)]
    [InlineData(false, 1f, 0.9045938f)]
    public void The_info_bubble_mirrors_its_graphic_to_open_on_its_side(bool right, float scaleX, float pivotX)
    {
        using var b = new HudBattle();
        var bubble = Control.Clone((InfoBubbleControl)Game.UI!.inGameRefs!.infoBubbleControl!);
        bubble.SetData("ap_overflow", "ap_overflow_description", right);
        Assert.Equal(new System.Numerics.Vector3(scaleX, 1, 1), bubble.bubble!.LocalScale);
        Assert.Equal(pivotX, bubble.rectTransform.Pivot.X, 6);
        Assert.Equal(Game.Texts!.GetText("ap_overflow"), bubble.infoTitle!.text);
    }
}
