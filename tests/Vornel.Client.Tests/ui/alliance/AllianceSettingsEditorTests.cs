/*
 * Drives the alliance settings editor through a real Alliance tab and checks its starting values,
 * its arrows and counter, the "AllianceSettings" commands it sends and the events it raises. A
 * test first puts the player in an alliance with Alliance(), because Open() needs an active edit
 * button, and then reaches the editor through the details screen. Server events are fed in with
 * Run, and outgoing commands are read back with _w.Sent. The tests work on the static Game state,
 * so the collection keeps them from running in parallel with others that use it.
 */
using Vornel.Engine.Objects;
using Vornel.Tests.Hub;
using static Vornel.Tests.Alliances.AllianceTabScene;
using static Vornel.Tests.Alliances.AllianceWire;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;

/// <summary>The officers' settings editor, opened from the details screen: what it starts on, what it sends, how it closes.</summary>
[Collection(GlobalState.Name)]
public sealed class AllianceSettingsEditorTests : System.IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees commands sent or
    /// windows opened in another one's world.
    /// </summary>
    private readonly HubWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Blue stays at league 1 and red takes the given league, so the better of the two is the given
    /// one for any value from 1 up. Earlier factions are cleared because a higher league among them
    /// would widen the choice.
    /// </summary>
    private void BestLeague(int league)
    {
        _w.User.factions.Clear();
        _w.User.factions.Add(new Faction(Data.DataFixtures.Row("{\"uid\": \"blue\", \"league\": 1}")));
        _w.User.factions.Add(new Faction(Data.DataFixtures.Row("{\"uid\": \"red\", \"league\": " + league + "}")));
    }

    /// <summary>The details sub-tab of the real Alliance tab, and its edit button's editor.</summary>
    private (AllianceDetailControl details, AllianceEditControl editor) Open()
    {
        var tab = Control.Clone(Control.TemplateOf<HubAllianceControl>(Templates.Find(HubAllianceControl.TemplatePath)!), false);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, tab);
        _w.Step();
        tab.MainScreen!.OpenOnTab(AllianceMainControl.AllianceTab.CreateOrDetails);
        _w.Step(5);
        var details = tab.MainScreen.SceneObject.GetComponentsInChildren<AllianceDetailControl>().Single();
        // Alliance() makes the player captain, which is why the button is expected to show.
        Assert.True(details.editButton!.SceneObject.ActiveInHierarchy);
        details.OnEdit();
        _w.Step(20);
        return (details, Assert.IsType<AllianceEditControl>(Game.UI.windows!.popup!.current));
    }

    /// <summary>
    /// Starts with a comma so that it can follow other members of a JSON object; a caller that
    /// wants it first cuts the comma off with [1..].
    /// </summary>
    private static string Settings(string join, int league, string message = "") =>
        ", \"join\": \"" + join + "\", \"league\": " + league + ", \"message\": \"" + message + "\"";

    /// <summary>
    /// The leagues on offer run up to the higher of the alliance's league and the player's best:
    /// league 3 with best 5 gives five, and league 3 with best 2 still gives three, with no arrow
    /// to the right. An unknown join value such as "secret" falls back to index 0, and league 0 is
    /// shown as league 1.
    /// </summary>
    [Theory]
    [InlineData("closed", 3, 5, 2, 3, true, true, 5)]
    [InlineData("open", 3, 2, 0, 3, true, false, 3)]
    [InlineData("request", 1, 4, 1, 1, false, true, 4)]
    [InlineData("secret", 0, 1, 0, 1, false, false, 1)]
    public void It_opens_on_the_alliances_privacy_and_league_among_the_leagues_the_player_may_choose(string join, int league, int best,
        int privacy, int shownLeague, bool leftLeague, bool rightLeague, int allowed)
    {
        BestLeague(best);
        Alliance();
        // Replaces the "request" and league 2 that Alliance() has just set, and must come before
        // Open(), as the editor is checked for what it starts on.
        Run(nameof(AllianceUpdateEvent), "{" + Settings(join, league)[1..] + "}");
        var (_, editor) = Open();
        Assert.Equal(privacy, editor.currentPrivacyOptionIndex);
        Assert.Equal(privacy != 0, editor.leftPrivacyArrow!.SceneObject.ActiveSelf);
        Assert.Equal(privacy != 2, editor.rightPrivacyArrow!.SceneObject.ActiveSelf);
        Assert.Equal(allowed, editor.possibleLeagues.Count);
        Assert.Equal(shownLeague, editor.possibleLeagues[editor.currentLeagueOption].level);
        // An arrow shows only where a step is possible: league 1 of four has just the right one,
        // and a single league has neither.
        Assert.Equal((leftLeague, rightLeague), (editor.leftLeagueArrow!.SceneObject.ActiveSelf, editor.rightLeagueArrow!.SceneObject.ActiveSelf));
        Assert.Contains("icon_rank_" + shownLeague, editor.currentLeagueOptionText!.text);
    }

    [Fact]
    public void The_message_counter_and_placeholder_follow_the_entry()
    {
        Alliance();
        Run(nameof(AllianceUpdateEvent), "{\"message\": \"\"}");
        var (_, editor) = Open();
        var limit = editor.allianceMessageInputField!.CharacterLimit;
        Assert.True(limit > 0);
        Assert.Equal("0/" + limit, editor.messageCharacterCount!.text);
        Assert.Equal("[chat_enter_text]", editor.placeholderText!.Text);
        // The first editor has to be gone before the next Open(), which takes the current popup to
        // be the new editor.
        editor.OnClose();
        _w.Step(30);

        Run(nameof(AllianceUpdateEvent), "{\"message\": \"Daily battles\"}");
        (_, editor) = Open();
        Assert.Equal("Daily battles", editor.allianceMessageInputField!.Text);
        Assert.Equal("", editor.placeholderText!.Text);
        Assert.Equal("13/" + limit, editor.messageCharacterCount!.text);
        // An existing message opens with an empty placeholder label, and the first edit puts its
        // text back even though the entry is not empty.
        editor.allianceMessageInputField.Text = "Daily";
        Assert.Equal("5/" + limit, editor.messageCharacterCount.text);
        Assert.Equal("[chat_enter_text]", editor.placeholderText.Text);
    }

    [Fact]
    public void Cancelling_sends_nothing_and_confirming_sends_every_setting_then_tells_the_details_screen()
    {
        // A best league of 5 leaves room above the alliance's league 2, which the later step to
        // league 3 depends on.
        BestLeague(5);
        Alliance();
        var (details, editor) = Open();
        var events = new List<string>();
        editor.onEdited += () => events.Add("edited");
        editor.onClose += () => events.Add("closed");
        editor.backgroundCloseButton!.OnPointerClick(null!);
        _w.Step(30);
        // Only "closed" may be recorded here: "edited" is kept for a confirmed change.
        Assert.Equal(["closed"], events);
        Assert.Empty(_w.Sent("AllianceSettings"));
        Assert.True(editor.IsDestroyed || !editor.SceneObject.ActiveInHierarchy);

        details.OnEdit();
        _w.Step(20);
        editor = Assert.IsType<AllianceEditControl>(Game.UI!.windows!.popup!.current);
        // Both editors' handlers write to this one list, so the first run's "closed" has to go
        // before the second is checked.
        events.Clear();
        editor.onEdited += () => events.Add("edited");
        editor.onClose += () => events.Add("closed");
        // From "request" and league 2: one step right each, and past the end changes nothing.
        editor.OnRightPrivacy();
        // The privacy index is already 2 after the first call, so this one must leave it there and
        // not wrap round to 0.
        editor.OnRightPrivacy();
        Assert.False(editor.rightPrivacyArrow!.SceneObject.ActiveSelf);
        Assert.True(editor.leftPrivacyArrow!.SceneObject.ActiveSelf);
        editor.OnRightLeague();
        editor.allianceMessageInputField!.Text = "New rules";
        editor.OnConfirm();
        var sent = Assert.Single(_w.Sent("AllianceSettings"));
        // The emblem was not touched, yet badge 5 from Alliance() is sent along, since confirming
        // sends the whole set of settings.
        Assert.Equal((5, "New rules", "closed", 3), (Convert.ToInt32(sent["badge"]), (string)sent["message"]!, (string)sent["join"]!, Convert.ToInt32(sent["league"])));
        Assert.Equal(["edited", "closed"], events);
    }

    [Fact]
    public void A_picked_emblem_is_sent_by_the_picker_at_once_and_again_by_the_editor()
    {
        Alliance();
        var (_, editor) = Open();
        editor.editEmblemButton!.onClick.Invoke();
        _w.Step(20);
        var picker = Assert.IsType<AllianceEmblemSelectionControl>(Game.UI!.windows!.popup!.current);
        // Emblem 8 is one of the badges listed in Alliance(). The editor behind the picker must
        // follow the selection before it is confirmed.
        picker.Select(8);
        Assert.Equal(8, editor.CurrentBadge);
        Assert.Same(AllianceArt.EmblemIcon(8), editor.currentEmblem!.Sprite);
        picker.OnConfirm();
        _w.Step(30);
        var badge = Assert.Single(_w.Sent("AllianceSettings"));
        // With the command's name and id left out, badge must be the only field: the picker does
        // not send the editor's other settings.
        Assert.Equal([("badge", (object?)8)], badge.Where(kv => kv.Key != "command" && kv.Key != "cmdId").Select(kv => (kv.Key, (object?)Convert.ToInt32(kv.Value))));
        Assert.Same(editor, Game.UI.windows.popup.current);
        editor.OnConfirm();
        // Index 1 is the editor's own command, sent after the picker's at index 0.
        Assert.Equal(8, Convert.ToInt32(_w.Sent("AllianceSettings")[1]["badge"]));
    }

    [Fact]
    public void An_officer_demoted_while_editing_loses_the_emblem_buttons_at_the_next_alliance_update()
    {
        Alliance();
        var (_, editor) = Open();
        Assert.True(editor.editEmblemButton!.SceneObject.ActiveSelf);
        Assert.True(editor.imageEmblemButton!.interactable);
        // The update makes the player "prv" and hands "cpt" to m2. No step runs before the checks,
        // so the open editor has to react within the event itself.
        Run(nameof(AllianceUpdateEvent), "{\"members\": [{\"id\": \"" + ME + "\", \"name\": \"Ann#1234\", \"status\": \"prv\"}, " +
            "{\"id\": \"m2\", \"name\": \"Bo#77\", \"status\": \"cpt\"}]}");
        Assert.False(editor.editEmblemButton.SceneObject.ActiveSelf);
        Assert.False(editor.imageEmblemButton.interactable);
    }
}
