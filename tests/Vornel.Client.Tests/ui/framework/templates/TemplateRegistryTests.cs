/*
 * Checks that templates are registered through the attribute on their class and that the fields of
 * reference holders are then filled from them. Registration comes first, because both
 * Templates.Find and the filling depend on it. A sample assembly shows the steps one by one:
 * register, find by path, fill a holder. The Filled table then states, for each of the program's
 * own holders, the exact set of fields that get a template and the class found in each. The
 * registry is shared between tests, so they must hold whether or not an earlier one has registered
 * the same templates.
 */
using System.Reflection;
using Vornel.Engine.Objects;
using Vornel.Tests.Sample;

namespace Vornel.Tests.Registry;

using Vornel.Client.Ui.Framework;

/// <summary>Templates are found where they stand, by their attribute; the reference holders are filled from them.</summary>
[Collection(GlobalState.Name)]
public class TemplateRegistryTests
{
    [Fact]
    public void A_screen_in_a_folder_of_its_own_is_registered_by_its_attribute_and_fills_the_field_it_claims()
    {
        // The program's own templates are registered first and the sample assembly on top, so the
        // sample screen is looked up in a filled registry.
        UITemplates.RegisterAll();
        TemplateRegistry.Register(typeof(SampleScreenControl).Assembly);
        var template = Templates.Find(SampleScreenControl.TemplatePath);
        Assert.NotNull(template);
        // Reads the control that sits on the template itself, which makes the comparison by
        // reference further down possible.
        var screen = Control.TemplateOf<SampleScreenControl>(template);
        // Set level and button fields show that the template was built with its parts wired, not
        // just entered under its path.
        Assert.NotNull(screen.level);
        Assert.NotNull(screen.button);

        // A holder made by hand starts with empty fields, so whatever is found in them afterwards
        // was put there by Fill.
        var holder = new SceneObject("SampleReferences", null, rectTransform: true).AddComponent<SampleReferences>();
        // The holder is a scene object of its own; the finally block destroys it even when an
        // assertion fails, so it is not left behind for later tests.
        try
        {
            TemplateRegistry.Fill(holder);
            // The field holds the template's own control, not a copy. Code that changed it through
            // the holder would change the template.
            Assert.Same(screen, holder.sampleScreen);
            // This field receives a StandInWindowControl, whose title names the screen it stands
            // for, so that the window can be recognised when it is shown.
            var standIn = Assert.IsType<StandInWindowControl>(holder.sampleStandInControl);
            Assert.Equal("SampleStandInControl", standIn.title!.text);
            Assert.Null(holder.unclaimed);
        }
        finally
        {
            SceneObject.Destroy(holder.SceneObject);
        }
    }

    /// <summary>
    /// Holds registration to being repeatable, which the other tests rely on when they register the
    /// same assemblies again in any order.
    /// </summary>
    [Fact]
    public void Registering_an_assembly_again_changes_nothing()
    {
        // Makes sure the sample is registered when this test runs first or alone; otherwise the
        // lookup below could find nothing to compare.
        TemplateRegistry.Register(typeof(SampleScreenControl).Assembly);
        var before = Templates.Find(SampleScreenControl.TemplatePath);
        TemplateRegistry.Register(typeof(SampleScreenControl).Assembly);
        // Compared by reference: a second registration must keep the existing template, because
        // holders filled earlier still point at its control.
        Assert.Same(before, Templates.Find(SampleScreenControl.TemplatePath));
    }

    // Every field the holders hand out, with the class of its template; all the others stay empty.
    public static TheoryData<string, string> Filled => new()
    {
        { UITemplates.GLOBAL_REFERENCES, "alertPopupControl:AlertPopupControl loadingScreenControl:LoadingScreenControl figurineEditor:FigurineEditor cheatsControl:CheatsControl debugInfoControl:DebugInfoControl " +
            "tibbleDiscoveredPopupControl:TibbleDiscoveredPopupControl unavailablePopupControl:UnavailablePopupControl " +
            "packageContentControl:PackageContentControl" },
        { UITemplates.IN_GAME_REFERENCES, "playControl:PlayControl playCommunicationControl:PlayCommunicationControl missionObjectivesControl:MissionObjectivesControl " +
            "matchEndPopupControl:MatchEndPopupControl inGameUnitInfoControl:InGameUnitInfoControl playOptionsControl:PlayOptionsControl " +
            "concedePopupControl:ConcedePopupControl playUnitStatusControl:PlayUnitStatusControl playBaseStatusControl:PlayBaseStatusControl " +
            "worldDragControl:WorldDragControl playCardDragControl:PlayCardDragControl revengeRequestPopupControl:RevengeRequestPopupControl " +
            "playHintControl:PlayHintControl infoBubbleControl:InfoBubbleControl" },
        { UITemplates.REFERENCES, "searchingPopupControl:SearchingPopupControl detailCardControl:DetailCardControl instantUpgradePopupControl:InstantUpgradePopupControl levelUpPopupControl:LevelUpPopupControl unlockEmpirePopupControl:UnlockEmpirePopupControl unlockPopupControl:UnlockPopupControl settingsControl:SettingsControl seasonRewardsControl:SeasonRewardsControl " +
            "newsFeedControl:NewsFeedControl newsDetailsPopupControl:NewsDetailsPopupControl eventPopupControl:EventPopupControl achievementsDailyGoalsControl:AchievementsDailyGoalsControl dailyRewardPopupControl:DailyRewardPopupControl " +
            "hubNotificationControl:HubNotificationControl achievementNotificationControl:AchievementNotificationControl " +
            "allianceRequestNotificationControl:AllianceRequestNotificationControl dailyRewardNotificationControl:DailyRewardNotificationControl " +
            "revengeNotificationControl:RevengeNotificationControl revengeChallengePopupControl:RevengeChallengePopupControl revengeUnavailablePopupControl:RevengeUnavailablePopupControl seasonEndPopupControl:SeasonEndPopupControl privacyPolicyControl:PrivacyPolicyControl " +
            "languageControl:LanguageControl languagePopupControl:LanguagePopupControl " +
            "missionAddLivesPopupControl:MissionsAddLivesPopupControl missionsNewCampaignControl:MissionsNewCampaignControl elitePopupControl:ElitePopupControl newSeasonPopupControl:NewSeasonPopupControl replayControl:ReplayControl replayPopupControl:ReplayPopupControl " +
            "recordOrStreamControl:RecordOrStreamControl allianceLockedPopupControl:AllianceLockedPopupControl " +
            "challengePopupControl:ChallengePopupControl chooseFactionControl:ChooseFactionControl linkAccountControl:LinkAccountControl " +
            "profileControl:PlayerProfileControl promptMarketingControl:PromptMarketingControl rankingsControl:RankingsControl factionInfoControl:FactionInfoControl seasonInfoControl:SeasonInfoControl seasonRewardInfoControl:SeasonRewardInfoControl " +
            "ARUI:ARUI ARControllerAndroid:Control arTutorialPopupControl:ARTutorialPopupControl " +
            "deckEditorCardControl:DeckEditorCardControl deckEditorCollectionCardControl:DeckEditorCollectionCardControl " +
            "cardReplacementControl:CardReplacementControl cardSelectorPopupControl:CardSelectorPopupControl " +
            "addGoldControl:AddGoldPopupControl goldAddedControl:GoldAddedPopupControl redeemCodeControl:RedeemCodeControl " +
            "freeGoldPopupControl:FreeGoldPopupControl videoWatchedPopupControl:VideoWatchedPopupControl hubStoreBoxContentControl:HubStoreBoxContentControl " +
            "monthlyOfferPopupControl:MonthlyOfferPopupControl purchaseOfferPopupControl:PurchaseOfferPopupControl tempOfferPopupControl:TempOfferPopupControl " +
            "storeFeaturedVipControl:StoreFeaturedVipControl storeEmotesControl:StoreFeaturedEmotesControl storeVipDetailControl:StoreVipDetailControl " +
            "allianceSearchInfosControl:AllianceSearchInfosControl allianceLeavePopupControl:AllianceLeavePopupControl " +
            "allianceEmblemSelectionControl:AllianceEmblemSelectionControl allianceEditControl:AllianceEditControl " +
            "joinAlliancePopupControl:AllianceJoinPopupControl leaveAndJoinAlliancePopupControl:AllianceLeaveAndJoinPopupControl " +
            "allianceBattleControl:AllianceBattleControl allianceRequestSelectionControl:AllianceRequestSelectionControl " +
            "openBoxPopupControl:OpenBoxPopupControl boxReceivedPopupControl:BoxReceivedPopupControl unavailableSlotControl:UnavailableSlotPopupControl " +
            "unlockSlotPopupControl:UnlockSlotPopupControl strongboxPopupControl:HubStrongboxPopupControl infoBubbleControl:InfoBubbleControl" },
        { UITemplates.TUTORIAL_REFERENCES, "tutorialPopupControl:TutorialNameInputControl tutorialOverlayControl:TutorialOverlayControl " +
            "tutorialCharacterTemplate:TutorialCharacterControl tutorialHighlightTemplate:TutorialHighlightControl " +
            "tutorialInputBlockerTemplate:TutorialInputBlockerControl tutorialClickCatcherTemplate:TutorialClickCatcherControl " +
            "tutorialPointerTemplate:TutorialPointerControl tutorialInfoTemplate:TutorialInfoControl tutorialZoomInfoTemplate:TutorialZoomInfoControl " +
            "tutorialGroundTargetTemplate:TutorialGroundTargetControl skipAndLinkControl:SkipAndLinkAccountControl tutorialFactionInfo:TutorialFactionInfoControl" },
    };

    /// <summary>
    /// Runs once per row of Filled: the path of a holder's template, then pairs of field name and
    /// class name parted by single spaces. Both halves are needed because they can differ, as in
    /// missionAddLivesPopupControl:MissionsAddLivesPopupControl. When a screen starts or stops
    /// filling a field, its pair has to be added or removed here. A missing space where two strings
    /// are joined merges two pairs, and a double one yields an empty pair; either makes the row
    /// fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Filled))]
    public void Each_holder_hands_out_the_templates_of_its_screens_and_no_others(string path, string fields)
    {
        // Must come before the lookup, which takes for granted that the holder's template exists.
        UITemplates.RegisterAll();
        // Inspects the holder on the prototype itself, without cloning it. Single throws unless
        // the object carries exactly one Control, so a second one cannot go unnoticed.
        var holder = Templates.Find(path)!.Prototype.GetComponents<Control>().Single();
        // Looks at public instance fields only. The filter on Component passes over null fields as
        // well as plain values such as texts and numbers. The class name is that of the object
        // found, not the declared type of the field, so a template of a derived class shows up
        // under its own name.
        var filled = holder.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.GetValue(holder) is Component)
            .Select(f => f.Name + ":" + f.GetValue(holder)!.GetType().Name)
            .Order(StringComparer.Ordinal);
        // Compares the complete lists, so a field filled without being listed fails just like a
        // listed one left empty. Ordinal sorting on both sides makes the order in the table and in
        // the class irrelevant, and does not depend on the culture of the machine.
        Assert.Equal(fields.Split(' ').Order(StringComparer.Ordinal), filled);
    }
}
