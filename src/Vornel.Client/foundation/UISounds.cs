/*
 * Holds one sound label per UI event as plain text on a component, with no logic of its own. A
 * label takes effect when it is handed to SoundManager.PlaySound, which passes it to the sound
 * bank unchanged. That method ignores null, empty text and "None", so a field set to one of these
 * silences its event and leaves the others alone. The fields are writable and belong to the
 * instance, so a new value counts from the next read.
 */
using Vornel.Engine.Objects;

namespace Vornel.Client.Foundation;

/// <summary>
/// The names of the UI's sound events, played through the sound manager. The UI template may rename them; each
/// defaults to its own field name, which is also the label of its sound.
/// </summary>
public class UISounds : Component
{
    public string menuUIClickSelection = "menuUIClickSelection";
    public string menuUIClickReturn = "menuUIClickReturn";
    public string menuUIClickSettings = "menuUIClickSettings";
    public string menuUIStartBattle = "menuUIStartBattle";
    public string menuUIGoldIncrement = "menuUIGoldIncrement";
    public string menuUIAllianceUnitReceived = "menuUIAllianceUnitReceived";
    public string menuUIShopTab = "menuUIShopTab";
    public string menuUITabWindowClick = "menuUITabWindowClick";
    public string menuUITabWindowSlideIn = "menuUITabWindowSlideIn";
    public string menuUITabWindowSlideOut = "menuUITabWindowSlideOut";
    /// <summary>
    /// Separate from unitUnlocked and guiUnitUnlock below: renaming one label leaves the other two
    /// as they are.
    /// </summary>
    public string menuUIUnitUnlocked = "menuUIUnitUnlocked";
    public string menuUISideMenuDropDown = "menuUISideMenuDropDown";
    public string menuUIFreePackClick = "menuUIFreePackClick";
    public string menuUIPackReward = "menuUIPackReward";
    public string menuUIMatchReward = "menuUIMatchReward";
    public string menuUIEliteReward = "menuUIEliteReward";
    public string menuUIGemsReward = "menuUIGemsReward";
    public string menuUIStrongboxAppear = "menuUIStrongboxAppear";
    public string menuUIStrongboxFill = "menuUIStrongboxFill";
    public string menuUIPlayerLevelUp = "menuUIPlayerLevelUp";
    public string cardSwitch = "cardSwitch";
    public string cardSelection = "cardSelection";
    public string armyEditorUnitAdded = "armyEditorUnitAdded";
    public string armyEditorUnitRemoved = "armyEditorUnitRemoved";
    /// <summary>
    /// Carries no menuUI or gui prefix, and the label has to match that exactly, since nothing here
    /// adds a prefix.
    /// </summary>
    public string unitUnlocked = "unitUnlocked";
    public string boxOpening = "boxOpening";
    public string rewardOpening = "rewardOpening";
    public string rewardSummary = "rewardSummary";
    public string numberIncrement = "numberIncrement";
    public string guiCountdown = "guiCountdown";
    public string guiManPowerIncreased = "guiManPowerIncreased";
    public string guiUnitUnlock = "guiUnitUnlock";
    public string guiUnitAvailable = "guiUnitAvailable";
    public string guiStartAllyFlagTimer = "guiStartAllyFlagTimer";
    public string guiDragUnit = "guiDragUnit";
    public string guiFlagPoint = "guiFlagPoint";
    public string gui60SecondsLeft = "gui60SecondsLeft";
    public string guiOvertime = "guiOvertime";
    public string guiStartEnemyCaptureFlag = "guiStartEnemyCaptureFlag";
    public string guiNeutralFlag = "guiNeutralFlag";
    public string gui12ManPower = "gui12ManPower";
    public string guiSquadUp = "guiSquadUp";
    public string guiSupplydropCaptureAlly = "guiSupplydropCaptureAlly";
    /// <summary>
    /// The double n is part of the label as well as of the field name; respelling the text would
    /// ask the bank for a different sound.
    /// </summary>
    public string guiSupplydropCaptureEnnemy = "guiSupplydropCaptureEnnemy";
    /// <summary>
    /// The 02 and 03 labels are independent fields; no code here picks between them or counts
    /// through them.
    /// </summary>
    public string guiSupplydropFall02 = "guiSupplydropFall02";
    public string guiSupplydropFall03 = "guiSupplydropFall03";
    public string guiManPowerBonus = "guiManPowerBonus";
    public string guiSupplydropMP = "guiSupplydropMP";
    public string guiSupplyDropCaptureTimer = "guiSupplyDropCaptureTimer";
    public string guiSupplyDropCaptureTimerEnemy = "guiSupplyDropCaptureTimerEnemy";
    /// <summary>
    /// StopSoundGroupAtTransform finds a sound by label and object, so stopping one needs the same
    /// text that started it.
    /// </summary>
    public string guiStrongBoxFillLoop = "guiStrongBoxFillLoop";
    public string guiNotEnoughManPower = "guiNotEnoughManPower";
    public string guiMaxSquadSize = "guiMaxSquadSize";
    public string guiSliderTick = "guiSliderTick";
    /// <summary>
    /// Spelled "Misison" in both name and label; the two must stay equal for the default to remain
    /// the field's own name.
    /// </summary>
    public string guiMisisonSuccess = "guiMisisonSuccess";
    public string guiXPTick = "guiXPTick";
    public string guiAlarm = "guiAlarm";
    public string earthquake = "earthquake";
    public string explosion = "explosion";
    public string doorClose = "doorClose";
    public string machineStart = "machineStart";
    public string machineStop = "machineStop";
    /// <summary>
    /// The three jingles and the stigner labels below are unrelated values, so replacing a jingle
    /// does not touch its stigner.
    /// </summary>
    public string winJingle = "winJingle";
    public string loseJingle = "loseJingle";
    public string drawJingle = "drawJingle";
    public string winStigner = "winStigner";
    public string loseStigner = "loseStigner";
    /// <summary>
    /// The stigner group says "tie" where the jingle group says "draw".
    /// </summary>
    public string tieStigner = "tieStigner";
    public string rankUpStigner = "rankUpStigner";
    /// <summary>
    /// Alone among the stigner labels in having the gui prefix.
    /// </summary>
    public string guiRankDownStigner = "guiRankDownStigner";
    public string majorRankUpStigner = "majorRankUpStigner";
}
